using System.Text.Json.Serialization;

namespace MarbleTubes.Levels.Generation;

/// <summary>An inclusive range, written in settings files as <c>{"min": 3, "max": 5}</c>.</summary>
public readonly record struct IntRange(
    [property: JsonPropertyName("min")] int Min,
    [property: JsonPropertyName("max")] int Max);

/// <summary>
/// What one run of the generator makes. The first four keep the game's field names, in JSON too:
/// ball swaps that scatter the sorted board, colours per level, empty tubes per level, and how many
/// levels. <see cref="Seed"/> fixes every random choice; <see cref="MaxSolverStates"/> is the effort
/// after which a deal is dropped as undecided. <see cref="OptimalRange"/> keeps only deals whose
/// fewest winning moves fall inside it, <see cref="Order"/> says how the kept levels are lined up,
/// and <see cref="Then"/> appends more levels after these, made from its own settings, so a file can
/// grow without changing the levels players already have.
/// </summary>
public sealed class GeneratorSettings
{
    [JsonPropertyName("_targetSwapRange")]
    public required IntRange _targetSwapRange { get; init; }

    [JsonPropertyName("_targetGroupRange")]
    public required IntRange _targetGroupRange { get; init; }

    [JsonPropertyName("_extraHolderRange")]
    public required IntRange _extraHolderRange { get; init; }

    [JsonPropertyName("_targetLevelCount")]
    public required int _targetLevelCount { get; init; }

    [JsonPropertyName("seed")]
    public required ulong Seed { get; init; }

    // Settable rather than init-only: the build-time reader fills every init-only member, so an
    // absent one would read as 0 instead of keeping this default.
    [JsonPropertyName("maxSolverStates")]
    public long MaxSolverStates { get; set; } = 1_000_000;

    [JsonPropertyName("optimalRange")]
    public IntRange? OptimalRange { get; init; }

    /// <summary><see cref="OrderByGrade"/> (the default) or <see cref="OrderByOptimal"/>.</summary>
    [JsonPropertyName("order")]
    public string? Order { get; init; }

    [JsonPropertyName("then")]
    public GeneratorSettings? Then { get; init; }

    /// <summary>Easiest first by <see cref="LevelSetGenerator.Grade"/>, which counts solver effort too.</summary>
    public const string OrderByGrade = "grade";

    /// <summary>
    /// Fewest moves first, ties in slot order, each level as early as the smooth-difficulty limits of
    /// <see cref="LevelSetGenerator"/> allow after the levels before: depends on nothing but the
    /// boards, so a faster solver with another search order gives the same file.
    /// </summary>
    public const string OrderByOptimal = "optimal";
}
