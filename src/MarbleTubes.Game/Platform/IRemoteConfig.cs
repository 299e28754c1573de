namespace MarbleTubes.Game.Platform;

/// <summary>
/// Remote configuration: defaults registered by the game, values fetched from a source, and an
/// activation step that makes fetched values the ones read. Fetching and activating are tasks; the
/// caller continues on the main thread.
/// </summary>
public interface IRemoteConfig
{
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults);

    /// <summary>Fetches unless the last successful fetch is younger than <paramref name="cacheExpiration"/>; a failed fetch faults the task.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    RemoteFetchInfo Info { get; }

    /// <summary>Makes the fetched values the active ones; true when anything changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value of a key as text (a default until a fetch is activated), or null.</summary>
    string? GetValue(string key);
}
