/*
 * Turns settings text into a GeneratorSettings that has passed the rule checks, and writes
 * settings back as text. Load reads a file and hands it to Parse, which deserializes and then runs
 * Problems; bad content surfaces as InvalidDataException, with the path in front when it came
 * through Load. Problems gathers broken rules through Collect instead of stopping at the first,
 * and LevelSetGenerator calls it too, for settings built in code. Write and Save run no checks.
 */
using System.Text;
using System.Text.Json;

namespace MarbleTubes.Levels.Generation;

/// <summary>Reads, checks and writes generator settings files.</summary>
public static class GeneratorSettingsJson
{
    /// <summary>Parses and checks settings; <see cref="InvalidDataException"/> says what is wrong.</summary>
    public static GeneratorSettings Parse(string json)
    {
        GeneratorSettings? settings;
        try
        {
            // A misspelt or unknown member fails here, because the context disallows unmapped
            // members, and so does a missing required one.
            settings = JsonSerializer.Deserialize(json, GeneratorSettingsJsonContext.Default.GeneratorSettings);
        }
        catch (JsonException e)
        {
            throw new InvalidDataException($"bad generator settings: {e.Message}", e);
        }

        // The JSON text null is valid and deserializes to null without an exception.
        if (settings is null)
        {
            throw new InvalidDataException("bad generator settings: the document is null");
        }

        var problems = Problems(settings);
        if (problems.Count > 0)
        {
            throw new InvalidDataException("bad generator settings: " + string.Join("; ", problems));
        }

        return settings;
    }

    public static GeneratorSettings Load(string path)
    {
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (InvalidDataException e)
        {
            // Only content errors gain the path; a missing or unreadable file keeps its own
            // exception type.
            throw new InvalidDataException($"{path}: {e.Message}", e);
        }
    }

    public static string Write(GeneratorSettings settings) => JsonSerializer.Serialize(settings, GeneratorSettingsJsonContext.Default.GeneratorSettings) + "\n";

    public static void Save(string path, GeneratorSettings settings) =>
        File.WriteAllText(path, Write(settings), new UTF8Encoding(false));

    /// <summary>Every rule the settings break, empty when they can be used.</summary>
    public static IReadOnlyList<string> Problems(GeneratorSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var problems = new List<string>();
        Collect(settings, "", problems);
        return problems;
    }

    /// <summary>
    /// Recurses along Then, growing the prefix, so a fault two parts down reads "then.then.order
    /// must be ...".
    /// </summary>
    private static void Collect(GeneratorSettings settings, string prefix, List<string> problems)
    {
        // Both messages can apply to one range: 0..-1 against 1..10000 is reversed and also starts
        // too low.
        void Range(string name, IntRange range, int lowest, int highest)
        {
            if (range.Min > range.Max)
            {
                problems.Add($"{prefix}{name} min {range.Min} is above max {range.Max}");
            }

            if (range.Min < lowest || range.Max > highest)
            {
                problems.Add($"{prefix}{name} must lie within {lowest}..{highest} (got {range.Min}..{range.Max})");
            }
        }

        // A zero swap deal is already sorted and would never be accepted.
        Range("_targetSwapRange", settings._targetSwapRange, 1, 10_000);
        Range("_targetGroupRange", settings._targetGroupRange, 2, LevelRules.ColorTableSize);
        Range("_extraHolderRange", settings._extraHolderRange, 0, LevelRules.MaxTubes);
        // Deal draws the empty tubes independently of the slot's colour count, so both maxima can
        // meet in one board.
        if (settings._targetGroupRange.Max + settings._extraHolderRange.Max > LevelRules.MaxTubes)
        {
            problems.Add($"{prefix}colours plus empty tubes may not exceed {LevelRules.MaxTubes} tubes");
        }

        if (settings._targetLevelCount < 1 || settings._targetLevelCount > 100_000)
        {
            problems.Add($"{prefix}_targetLevelCount must be 1..100000 (got {settings._targetLevelCount})");
        }

        if (settings.MaxSolverStates < 1_000)
        {
            problems.Add($"{prefix}maxSolverStates must be at least 1000 (got {settings.MaxSolverStates})");
        }

        if (settings.OptimalRange is { } optimal)
        {
            Range("optimalRange", optimal, 1, 10_000);
        }

        if (settings.Order is not null and not GeneratorSettings.OrderByGrade and not GeneratorSettings.OrderByOptimal)
        {
            problems.Add($"{prefix}order must be \"{GeneratorSettings.OrderByGrade}\" or \"{GeneratorSettings.OrderByOptimal}\" (got \"{settings.Order}\")");
        }

        // Each part is checked alone, so the level count limit applies per part, not to the
        // chain's sum.
        if (settings.Then is not null)
        {
            Collect(settings.Then, prefix + "then.", problems);
        }
    }
}
