using MarbleTubes.Game.Platform;

namespace MarbleTubes.Game.Tests.Services.Fakes;

/// <summary>An analytics service whose dependency check the test decides, recording events and the collection switch.</summary>
public sealed class FakeAnalytics : IAnalyticsService
{
    public DependencyStatus Status { get; set; } = DependencyStatus.Available;

    /// <summary>Answer the dependency check from a worker thread, as a real service does.</summary>
    public bool AnswerOffThread { get; set; } = true;

    /// <summary>Set, the dependency check faults with it instead of answering.</summary>
    public Exception? CheckFault { get; set; }

    public List<string> Events { get; } = [];
    public List<bool> CollectionSwitches { get; } = [];
    public AnalyticsApp DefaultApp { get; } = new("test-app");
    public bool IsCollectionEnabled => CollectionSwitches.Count > 0 && CollectionSwitches[^1];

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        CheckFault is { } fault ? Task.Run<DependencyStatus>(async () => { await Task.Delay(5); throw fault; })
        : AnswerOffThread ? Task.Run(async () => { await Task.Delay(5); return Status; }) : Task.FromResult(Status);

    public void LogEvent(string name) => Events.Add(name);

    public void SetAnalyticsCollectionEnabled(bool enabled) => CollectionSwitches.Add(enabled);
}
