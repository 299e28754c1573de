using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels;

/// <summary>One broken rule: the file, the level number (null for the file as a whole) and why.</summary>
public sealed record LevelIssue(string File, int? Level, string Reason)
{
    public override string ToString() => Level is null ? $"{File}: {Reason}" : $"{File}: level {Level}: {Reason}";
}

/// <summary>What the checker learnt about one level that could be read.</summary>
public sealed record LevelFacts(int Position, Board Board, SolveResult? Solve)
{
    public int Colours => Board.ColorCount;

    public int EmptyTubes => Enumerable.Range(0, Board.TubeCount).Count(t => Board.CountOf(t) == 0);
}

/// <summary>Outcome for one file: the levels it holds and every rule they break.</summary>
public sealed record LevelFileReport(string File, int LevelCount, IReadOnlyList<LevelFacts> Levels, IReadOnlyList<LevelIssue> Issues)
{
    public bool Passed => Issues.Count == 0;
}

/// <summary>
/// Checks what the game relies on in a level file: the document shape, numbering 1, 2, 3 … in file
/// order, one to <see cref="LevelRules.MaxTubes"/> tubes, colour ids inside the colour table, no tube
/// over capacity (the game refuses a file that breaks any of these, see <see cref="ReadPlayable"/>);
/// and for publishing also every colour exactly a tube's worth of balls, no level already won, every
/// level provably solvable with its stated optimum right, and no board repeated (up to tube order) within a file or across the
/// files checked together.
/// </summary>
public static class LevelFileChecker
{
    /// <summary>
    /// Reads a level file as the game plays it, with the same parser and the same play checks as
    /// <see cref="CheckText"/>, but none of the publishing checks (no solving). The levels are handed
    /// out only when the file has no issue at all: a file with one broken level is refused whole,
    /// since dropping a level would shift the numbers that progress is stored by.
    /// </summary>
    public static LevelFileContents ReadPlayable(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        var issues = new List<LevelIssue>();
        var raw = LevelJson.ReadRaw(json, out var problems, out _);
        issues.AddRange(problems.Select(p => new LevelIssue(name, p.Level, p.Reason)));
        var levels = new List<Level>(raw.Count);
        foreach (var level in raw)
        {
            var before = issues.Count;
            CheckPlayable(name, level, issues);
            if (issues.Count == before)
            {
                levels.Add(new Level(level.Index, new Board(level.Map)) { Optimal = level.Optimal });
            }
        }

        return new LevelFileContents(name, issues.Count == 0 ? levels : [], InFileOrder(issues));
    }

    /// <summary>Checks files in order; boards of earlier files count as taken for the duplicate check.</summary>
    public static IReadOnlyList<LevelFileReport> CheckFiles(IEnumerable<string> paths, SolverLimits? limits = null,
        Action<string, int, int>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        var reports = new List<LevelFileReport>();
        foreach (var path in paths)
        {
            string text;
            try
            {
                text = File.ReadAllText(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reports.Add(new LevelFileReport(path, 0, [], [new LevelIssue(path, null, $"cannot read: {e.Message}")]));
                continue;
            }

            reports.Add(CheckText(path, text, limits, seen, progress is null ? null : (done, total) => progress(path, done, total)));
        }

        return reports;
    }

    /// <summary>
    /// Checks one file's text. <paramref name="seen"/> maps canonical keys to where they were met
    /// (for duplicates across files); it gains this file's boards.
    /// </summary>
    public static LevelFileReport CheckText(string name, string json, SolverLimits? limits = null,
        IDictionary<string, string>? seen = null, Action<int, int>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        limits ??= SolverLimits.Default;
        seen ??= new Dictionary<string, string>(StringComparer.Ordinal);
        var issues = new List<LevelIssue>();
        var raw = LevelJson.ReadRaw(json, out var problems, out var entries);
        issues.AddRange(problems.Select(p => new LevelIssue(name, p.Level, p.Reason)));
        if (entries == 0 && problems.Count == 0)
        {
            issues.Add(new LevelIssue(name, null, "holds no levels"));
        }

        var candidates = new List<(LevelJson.RawLevel Raw, Board Board)>();
        foreach (var level in raw)
        {
            var before = issues.Count;
            if (CheckPlayable(name, level, issues))
            {
                CheckColourCounts(name, level, issues);
            }

            if (issues.Count == before)
            {
                candidates.Add((level, new Board(level.Map)));
            }
        }

        var results = new SolveResult?[candidates.Count];
        var done = 0;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Min(Environment.ProcessorCount, 8) };
        Parallel.For(0, candidates.Count, options, i =>
        {
            var board = candidates[i].Board;
            results[i] = board.IsWon ? null : Solver.Solve(board, limits);
            var finished = Interlocked.Increment(ref done);
            progress?.Invoke(finished, candidates.Count);
        });

        var facts = new List<LevelFacts>();
        var byNumber = new SortedDictionary<int, List<LevelIssue>>();
        for (var i = 0; i < candidates.Count; i++)
        {
            var (level, board) = candidates[i];
            var result = results[i];
            facts.Add(new LevelFacts(level.Index, board, result));
            string? reason = null;
            if (result is null)
            {
                reason = "already won at the start";
            }
            else if (result.Status == SolveStatus.Unsolvable)
            {
                reason = $"cannot be solved ({result.Detail})";
            }
            else if (result.Status == SolveStatus.Unknown)
            {
                reason = $"solver could not decide it ({result.Detail})";
            }

            else if (result.Status == SolveStatus.Solved && level.Optimal != result.OptimalLength)
            {
                // The game shows this number as the par the player's stars are measured by.
                reason = level.Optimal is null
                    ? $"missing key \"optimal\" (the fewest moves that win it: {result.OptimalLength})"
                    : $"\"optimal\" is {level.Optimal}, but the fewest moves that win it are {result.OptimalLength}";
            }

            if (reason is not null)
            {
                issues.Add(new LevelIssue(name, level.Index, reason));
            }

            var key = board.CanonicalKey;
            var here = $"level {level.Index}";
            if (seen.TryGetValue(key, out var first))
            {
                issues.Add(new LevelIssue(name, level.Index, $"same board (up to tube order) as {first}"));
            }
            else
            {
                seen[key] = $"{name} {here}";
            }
        }

        return new LevelFileReport(name, entries, facts, InFileOrder(issues));
    }

    // Keeps a report in file order whatever order the checks ran in.
    private static List<LevelIssue> InFileOrder(List<LevelIssue> issues) =>
        issues.Select((issue, order) => (issue, order))
            .OrderBy(x => x.issue.Level ?? 0).ThenBy(x => x.order).Select(x => x.issue).ToList();

    /// <summary>
    /// What the game needs to build and number the board; false when a colour id is outside the table,
    /// so the colour counts cannot be taken.
    /// </summary>
    private static bool CheckPlayable(string name, LevelJson.RawLevel level, List<LevelIssue> issues)
    {
        if (level.No != level.Index)
        {
            issues.Add(new LevelIssue(name, level.Index, $"\"no\" is {level.No}, expected {level.Index} (its place in the file)"));
        }

        if (level.Map.Count == 0)
        {
            issues.Add(new LevelIssue(name, level.Index, "has no tubes"));
            return true;
        }

        if (level.Map.Count > LevelRules.MaxTubes)
        {
            issues.Add(new LevelIssue(name, level.Index, $"has {level.Map.Count} tubes; at most {LevelRules.MaxTubes} are supported"));
        }

        var idsOk = true;
        for (var t = 0; t < level.Map.Count; t++)
        {
            var tube = level.Map[t];
            if (tube.Length > LevelRules.TubeCapacity)
            {
                issues.Add(new LevelIssue(name, level.Index, $"tube {t} holds {tube.Length} balls; a tube holds {LevelRules.TubeCapacity}"));
            }

            foreach (var id in tube)
            {
                if ((uint)id >= LevelRules.ColorTableSize)
                {
                    issues.Add(new LevelIssue(name, level.Index, $"tube {t}: colour id {id} is outside 0..{LevelRules.ColorTableSize - 1}"));
                    idsOk = false;
                }
            }
        }

        return idsOk;
    }

    private static void CheckColourCounts(string name, LevelJson.RawLevel level, List<LevelIssue> issues)
    {
        var counts = new int[LevelRules.ColorTableSize];
        foreach (var id in level.Map.SelectMany(t => t))
        {
            counts[id]++;
        }

        for (var id = 0; id < counts.Length; id++)
        {
            if (counts[id] != 0 && counts[id] != LevelRules.TubeCapacity)
            {
                issues.Add(new LevelIssue(name, level.Index, $"colour {id} has {counts[id]} ball{(counts[id] == 1 ? "" : "s")}; every colour needs {LevelRules.TubeCapacity}"));
            }
        }
    }
}
