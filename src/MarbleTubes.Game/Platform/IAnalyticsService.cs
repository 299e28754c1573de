namespace MarbleTubes.Game.Platform;

/// <summary>
/// The analytics service: a dependency check, the default app, named events and the collection
/// switch that the player's consent drives. Asynchronous results are plain tasks; the caller brings
/// their continuations back to the main thread.
/// </summary>
public interface IAnalyticsService
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    AnalyticsApp DefaultApp { get; }

    /// <summary>Records an event without parameters; dropped while collection is off.</summary>
    void LogEvent(string name);

    void SetAnalyticsCollectionEnabled(bool enabled);

    bool IsCollectionEnabled { get; }
}
