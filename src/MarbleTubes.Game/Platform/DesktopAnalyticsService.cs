using System.Globalization;
using System.Text.Json;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;

namespace MarbleTubes.Game.Platform;

/// <summary>
/// Analytics on the desktop: each event becomes one JSON line in a file of the data folder, and only
/// while collection is on. Collection starts off every run; only the player's consent turns it on.
/// Each event is stamped by <paramref name="clock"/>, read at the event (tests put in their own).
/// </summary>
public sealed class DesktopAnalyticsService(string dataFolder, Log log, Func<TimeProvider> clock) : IAnalyticsService
{
    public const string FileName = "analytics-events.jsonl";

    /// <summary>Beyond this the event file is set aside and a new one begun, so it is never read whole without bound.</summary>
    public const int MaxFileBytes = 4 << 20;

    public string FilePath { get; } = Path.Combine(dataFolder, FileName);

    public AnalyticsApp DefaultApp { get; } = new("MarbleTubes");

    public bool IsCollectionEnabled { get; private set; }

    /// <summary>What the service needs is a data folder it can write to.</summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() =>
    {
        try
        {
            AtomicFile.CreateFolder(dataFolder);
            return DependencyStatus.Available;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return DependencyStatus.UnavailablePermission;
        }
    });

    public void SetAnalyticsCollectionEnabled(bool enabled) => IsCollectionEnabled = enabled;

    public void LogEvent(string name)
    {
        if (!IsCollectionEnabled)
        {
            return;
        }

        var line = JsonSerializer.Serialize(new Dictionary<string, string>
        {
            ["event"] = name,
            ["time"] = clock().GetUtcNow().UtcDateTime.ToString("O", CultureInfo.InvariantCulture),
        }, AnalyticsJsonContext.Default.DictionaryStringString);
        Append(line);
    }

    /// <summary>Events are rare (a pop-up now and then), so the whole file is rewritten atomically rather than appended in place.</summary>
    private void Append(string line)
    {
        var existing = "";
        if (File.Exists(FilePath))
        {
            try
            {
                existing = OutsideFile.ReadAllText(FilePath, MaxFileBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                MoveAside(e.Message);
            }
        }

        try
        {
            AtomicFile.WriteAllText(FilePath, existing + line + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"analytics event not written to {FilePath}: {e.Message}");
        }
    }

    private void MoveAside(string why)
    {
        string where;
        try
        {
            where = AtomicFile.MoveAside(FilePath, "unreadable");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            where = $"(could not be moved: {e.Message})";
        }

        log.Error($"analytics events {FilePath} unreadable ({why}); kept as {where}, starting a new file");
    }
}
