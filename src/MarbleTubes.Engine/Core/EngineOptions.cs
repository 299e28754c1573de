using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Diagnostics;

namespace MarbleTubes.Engine.Core;

/// <summary>How the app sets up the engine.</summary>
public sealed record EngineOptions
{
    public BackendOptions Backend { get; init; } = new();

    /// <summary>The game's data folder; null keeps everything in memory (tests).</summary>
    public string? DataFolder { get; init; }

    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public bool WriteLogFile { get; init; } = true;

    public Log? Log { get; init; }

    /// <summary>Seed of the engine's random numbers; fixed for replayable runs.</summary>
    public int? RandomSeed { get; init; }

    /// <summary>The wall clock behind <see cref="GameEngine.WallClock"/>; tests give a fixed one.</summary>
    public TimeProvider WallClock { get; init; } = TimeProvider.System;
}
