namespace MarbleTubes.Game.Tests;

/// <summary>
/// Tests that count what a frame allocates: they run after the tests that run side by side, so the
/// only work in the process is their own and a busy machine cannot stretch their frames over
/// anything that goes by the wall clock.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAloneCollection
{
    public const string Name = "Measured alone";
}
