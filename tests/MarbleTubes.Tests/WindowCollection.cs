namespace MarbleTubes.Tests;

/// <summary>
/// Tests that open the real window: one display and one native window per process, so they take
/// turns, after the tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window";
}
