namespace MarbleTubes.Game.Platform;

/// <summary>The handle of the analytics service's default app, given once its dependencies are in place.</summary>
public sealed class AnalyticsApp(string name)
{
    public string Name { get; } = name;

    public override string ToString() => Name;
}
