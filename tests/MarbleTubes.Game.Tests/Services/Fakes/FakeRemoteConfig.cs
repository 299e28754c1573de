/*
 * Serves values from `Remote` once `ActivateAsync` has been called. Setting defaults, fetching and
 * activating each note the calling thread at once, then hand back a task that finishes on the
 * thread pool. `GetValue` looks neither at `Defaults` nor at whether a fetch took place.
 */
using MarbleTubes.Game.Platform;

namespace MarbleTubes.Game.Tests.Services.Fakes;

/// <summary>Remote configuration whose fetch succeeds or fails as the test says, answering off the main thread.</summary>
public sealed class FakeRemoteConfig : IRemoteConfig
{
    public bool FetchSucceeds { get; set; } = true;
    public Dictionary<string, string?> Remote { get; } = new() { ["displayPopup"] = "false" };
    public IReadOnlyDictionary<string, object?>? Defaults { get; private set; }
    public List<TimeSpan> Fetches { get; } = [];
    public List<int> CallThreads { get; } = [];
    public int Activations { get; private set; }
    public RemoteFetchInfo Info { get; private set; } = new(LastFetchStatus.Pending, DateTime.MinValue);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults)
    {
        CallThreads.Add(Environment.CurrentManagedThreadId);
        Defaults = defaults;
        return Task.Run(() => Task.Delay(5));
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        CallThreads.Add(Environment.CurrentManagedThreadId);
        Fetches.Add(cacheExpiration);
        return Task.Run(async () =>
        {
            await Task.Delay(5);
            // Set before the throw, so a failed fetch shows in `Info` as well as in its faulted
            // task. Until the delay has passed, `Info` keeps its previous value.
            Info = new RemoteFetchInfo(FetchSucceeds ? LastFetchStatus.Success : LastFetchStatus.Failure, new DateTime(2026, 4, 22, 9, 30, 0, DateTimeKind.Utc));
            if (!FetchSucceeds)
            {
                throw new IOException("the server said no");
            }
        });
    }

    public Task<bool> ActivateAsync()
    {
        CallThreads.Add(Environment.CurrentManagedThreadId);
        Activations++;
        return Task.Run(() => true);
    }

    /// <summary>
    /// Null for a known key too while nothing is activated; after that, edits to `Remote` show at
    /// once.
    /// </summary>
    public string? GetValue(string key) => Activations > 0 && Remote.TryGetValue(key, out var v) ? v : null;
}
