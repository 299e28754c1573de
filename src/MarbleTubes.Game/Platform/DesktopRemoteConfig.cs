using System.Text.Json;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Net;
using MarbleTubes.Engine.Storage;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// Remote configuration on the desktop. The source is a setting: an https address (fetched through
/// the engine's HTTP client) or a JSON file (relative names inside the content folder). The document
/// is one JSON object of keys and values. All state changes happen on the main thread.
/// </summary>
public sealed class DesktopRemoteConfig(GameEngine engine, string source) : IRemoteConfig
{
    private Dictionary<string, string?> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string?> _fetched = new(StringComparer.Ordinal);
    private Dictionary<string, string?> _active = new(StringComparer.Ordinal);

    public RemoteFetchInfo Info { get; private set; } = new(LastFetchStatus.Success, DateTime.MinValue);

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object?> defaults)
    {
        _defaults = defaults.ToDictionary(p => p.Key, p => p.Value is null ? null : Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture), StringComparer.Ordinal);
        return Task.CompletedTask;
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        var now = PlatformServiceSet.Of(engine).Clock.GetUtcNow().UtcDateTime;
        if (Info.LastFetchStatus == LastFetchStatus.Success && Info.FetchTime != DateTime.MinValue && now - Info.FetchTime < cacheExpiration)
        {
            return Task.CompletedTask;
        }

        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Info = Info with { LastFetchStatus = LastFetchStatus.Pending };
        if (source.Length == 0)
        {
            Fail(done, "no remote-configuration source is set");
        }
        else if (source.Contains("://", StringComparison.Ordinal))
        {
            var request = engine.Http.Get(source);
            request.Completed += r =>
            {
                if (r.Result == HttpResult.Success)
                {
                    Take(done, r.Text, source);
                }
                else
                {
                    Fail(done, $"{Log.Escape(source)}: {r.Error}");
                }
            };
        }
        else
        {
            string path;
            try
            {
                path = Path.IsPathRooted(source) ? source : engine.Content.PathOf(source);
            }
            catch (ArgumentException e)
            {
                Fail(done, e.Message);
                return done.Task;
            }

            engine.MainThread.ContinueOnMainThread(
                Task.Run(() => OutsideFile.ReadAllText(path, OutsideFile.SmallDocumentBytes)),
                text => Take(done, text, path),
                e => Fail(done, $"{path}: {e.GetBaseException().Message}"));
        }

        return done.Task;
    }

    public Task<bool> ActivateAsync()
    {
        var changed = _fetched.Count != _active.Count || _fetched.Any(p => !_active.TryGetValue(p.Key, out var v) || v != p.Value);
        _active = new Dictionary<string, string?>(_fetched, StringComparer.Ordinal);
        return Task.FromResult(changed);
    }

    public string? GetValue(string key) =>
        _active.TryGetValue(key, out var v) ? v : _defaults.TryGetValue(key, out var d) ? d : null;

    private void Take(TaskCompletionSource done, string text, string from)
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Fail(done, $"{from}: not a JSON object");
                return;
            }

            foreach (var p in doc.RootElement.EnumerateObject())
            {
                values[p.Name] = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString(),
                    JsonValueKind.Null => null,
                    _ => p.Value.GetRawText(),
                };
            }
        }
        catch (JsonException e)
        {
            Fail(done, $"{from}: {e.Message}");
            return;
        }

        _fetched = values;
        Info = new RemoteFetchInfo(LastFetchStatus.Success, PlatformServiceSet.Of(engine).Clock.GetUtcNow().UtcDateTime);
        done.SetResult();
    }

    private void Fail(TaskCompletionSource done, string reason)
    {
        // The game goes on with its defaults; the line is there for whoever wonders why.
        engine.Log.Info($"remote config: fetch failed: {reason}");
        Info = Info with { LastFetchStatus = LastFetchStatus.Failure };
        done.SetException(new IOException(reason));
    }
}
