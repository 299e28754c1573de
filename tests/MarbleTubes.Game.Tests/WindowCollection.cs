namespace MarbleTubes.Game.Tests;

/// <summary>
/// Tests that open the real window inside the test process: one display and one native window per
/// process, so they take turns, after the tests that run side by side. A game started as a process
/// needs none of this: it has a display to itself (<c>TestDisplay.Lease</c>).
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "Real window";
}
