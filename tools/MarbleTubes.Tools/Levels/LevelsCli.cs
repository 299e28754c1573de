/*
 * Builds and runs the levels command, which generates level files, verifies them and prints their
 * statistics. Run parses the arguments, lets the chosen subcommand's handler work, and turns usage
 * and I/O exceptions into a message on stderr with exit code 2. Generate makes a list of jobs and
 * runs them in order, because a later mode excludes boards an earlier one may just have written.
 * Verify and Stats both go through Check, which has LevelFileChecker solve each file; they differ
 * in what they print and in the exit code.
 */
using System.CommandLine;
using System.Globalization;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Colours;
using MarbleTubes.Levels.Generation;
using MarbleTubes.Levels.Solving;
namespace MarbleTubes.Tools.Levels;

/// <summary>
/// The <c>levels</c> command of the app: generate, verify and describe level files.
/// Exit codes: 0 success, 1 a check failed, 2 bad input (unknown command or option, missing file,
/// bad settings).
/// </summary>
public static class LevelsCli
{
    public const int Ok = 0;
    public const int Failed = 1;
    public const int BadInput = 2;

    /// <summary>Modes in generation order; each excludes the boards of the modes before it.</summary>
    public static IReadOnlyList<string> Modes { get; } = ["Easy", "Normal", "Hard"];

    public const string DefaultLevelsDir = "content/levels";

    /// <summary>
    /// The <c>levels</c> command and its subcommands, each option defined once; its help is generated
    /// from these descriptions. Output goes to the given writers.
    /// </summary>
    public static Command Command(TextWriter stdout, TextWriter stderr)
    {
        var settings = new Option<string>("--settings") { Description = "generator settings (with --out)", HelpName = "FILE" };
        var output = new Option<string>("--out") { Description = "the level file to write (with --settings)", HelpName = "FILE" };
        var exclude = new Option<string[]>("--exclude")
        {
            Description = "a level file whose boards (up to tube order) are not repeated; repeatable",
            HelpName = "FILE",
            Arity = ArgumentArity.OneOrMore,
        };
        var dir = new Option<string>("--dir") { Description = $"with MODE names: the levels folder (default {DefaultLevelsDir})", HelpName = "DIR" };
        var modes = new Argument<string[]>("MODE")
        {
            Description = "regenerate shipped modes: Easy, Normal, Hard or all; reads DIR/generator/MODE.json, writes DIR/MODE.json, and excludes the files of the modes before it",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var generate = new Command("generate", "Generate a level file from generator settings, or regenerate shipped modes.")
        {
            settings, output, exclude, dir, modes,
        };
        // Absent lists become empty arrays, while absent single options stay null, which is how
        // Generate tells which of its two forms was asked for.
        generate.SetAction(r => Generate(r.GetValue(modes) ?? [], r.GetValue(settings), r.GetValue(output), r.GetValue(exclude) ?? [], r.GetValue(dir), stdout, stderr));

        var verifyFiles = Files();
        var verify = new Command("verify", "Check level files: format, numbering, colour ids, tube capacity, balls per colour, no level already won, every level solvable in exactly its \"optimal\" moves, no repeated board. One line per failure.")
        {
            verifyFiles,
        };
        // RequireFiles runs before Verify, so a missing file ends the command before any time is
        // spent on solving.
        verify.SetAction(r => Verify(RequireFiles("verify", r.GetValue(verifyFiles)), stdout, stderr));

        var statsFiles = Files();
        var stats = new Command("stats", "Level count, colours and tubes per level, optimal moves and solver effort.") { statsFiles };
        stats.SetAction(r => Stats(RequireFiles("stats", r.GetValue(statsFiles)), stdout, stderr));

        var levels = new Command("levels", "Make and check the level files. Exit codes: 0 ok, 1 a check failed, 2 bad input.")
        {
            generate, verify, stats, LevelCodes.Command(stdout),
        };
        var help = new Command("help", "Show this text.");
        // Shows the same text as --help by parsing that option against the whole command. The
        // lambda runs only when invoked, after help itself has been added, so the list includes
        // it.
        help.SetAction(_ => ToolCommandLine.Invoke(ToolCommandLine.Parse(levels, ["--help"]), stdout, stderr));
        levels.Add(help);
        return levels;
    }

    /// <summary>
    /// Returns the exit code instead of throwing for bad input; only null arguments and unexpected
    /// exceptions reach the caller.
    /// </summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(stdout);
        ArgumentNullException.ThrowIfNull(stderr);
        if (args.Length == 0)
        {
            return Bad(stderr, "missing command");
        }

        var levels = Command(stdout, stderr);
        var parsed = ToolCommandLine.Parse(levels, args);
        if (CommandLineErrors.Find(parsed) is { } problem)
        {
            // If no subcommand was matched and the first stray word is not an option, the word is
            // taken for a mistyped command: "levels chek" gives "unknown command 'chek'".
            // Otherwise the problem is prefixed with the name of the command the parser had
            // reached.
            return parsed.CommandResult.Command == levels && parsed.UnmatchedTokens is [var first, ..] && !first.StartsWith('-')
                ? Bad(stderr, $"unknown command '{first}' (expected generate, verify, stats, code or help)")
                : Bad(stderr, $"{parsed.CommandResult.Command.Name}: {problem}");
        }

        try
        {
            // The handlers signal bad input by throwing, so their exceptions have to surface from
            // this call for the catches below to turn them into exit code 2.
            return ToolCommandLine.Invoke(parsed, stdout, stderr);
        }
        catch (UsageException e)
        {
            return Bad(stderr, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Covers files that exist but cannot be read, including those ReadInput refuses.
            return Bad(stderr, e.Message);
        }
    }

    private static Argument<string[]> Files() => new("FILE") { Description = "level files", Arity = ArgumentArity.ZeroOrMore };

    /// <summary>
    /// Returns BadInput so that callers can report and leave in one statement.
    /// </summary>
    private static int Bad(TextWriter stderr, string message)
    {
        stderr.WriteLine($"levels: {message}");
        stderr.WriteLine("run 'levels help' for usage");
        return BadInput;
    }

    // ---- generate -------------------------------------------------------------------------

    private sealed record GenerateJob(string Name, string Settings, string Out, IReadOnlyList<string> Exclude);

    /// <summary>
    /// Takes either MODE names or explicit files, never a mix. All checks on the arguments come
    /// before the first job, so a usage error leaves no file half way through a run.
    /// </summary>
    private static int Generate(string[] modeArgs, string? settings, string? output, string[] excludeArgs, string? dir, TextWriter stdout, TextWriter stderr)
    {
        if (modeArgs.FirstOrDefault(m => m.StartsWith('-')) is { } option)
        {
            throw new UsageException($"generate: unknown option '{option}'");
        }

        var modes = modeArgs.ToList();
        var exclude = excludeArgs.ToList();
        var jobs = new List<GenerateJob>();
        if (modes.Count > 0)
        {
            // Mode names fix the settings, output and exclusions by themselves, so giving any of
            // these as well would be ambiguous.
            if (settings is not null || output is not null || exclude.Count > 0)
            {
                throw new UsageException("generate: give either MODE names or --settings/--out/--exclude, not both");
            }

            jobs.AddRange(ModeJobs(modes, dir ?? DefaultLevelsDir));
        }
        else
        {
            if (dir is not null)
            {
                throw new UsageException("generate: --dir goes with MODE names");
            }

            if (settings is null || output is null)
            {
                throw new UsageException("generate: needs --settings FILE and --out FILE, or MODE names");
            }

            // The output's file name serves as the label of the progress bar.
            jobs.Add(new GenerateJob(Path.GetFileName(output), settings, output, exclude));
        }

        // Settings are all checked up front; excluded files may be written by an earlier job of this run.
        RequireFiles(jobs.Select(j => j.Settings));
        // For modes, ModeJobs has already checked the exclusions, allowing for files this run will
        // write. Explicit exclusions have no earlier job to create them, so they must exist now.
        if (modes.Count == 0)
        {
            RequireFiles(exclude);
        }

        foreach (var job in jobs)
        {
            // The first failing job stops the run, since later ones may exclude its output. Files
            // written by jobs before it stay in place.
            var result = RunJob(job, stdout, stderr);
            if (result != Ok)
            {
                return result;
            }
        }

        return Ok;
    }

    /// <summary>
    /// Turns mode names into jobs in the order of Modes, whatever order they were typed in, and one
    /// job for a name given twice. For example "hard easy" yields Easy, then Hard, and requires
    /// Normal.json to exist already because Hard excludes it and this run does not make it.
    /// </summary>
    private static List<GenerateJob> ModeJobs(List<string> requested, string dir)
    {
        var all = requested.Any(m => m.Equals("all", StringComparison.OrdinalIgnoreCase));
        var names = new List<string>();
        foreach (var mode in requested.Where(m => !m.Equals("all", StringComparison.OrdinalIgnoreCase)))
        {
            // Matches without regard to case but keeps the spelling from Modes, since that
            // spelling forms the file names. An unknown name is refused even beside "all".
            var known = Modes.FirstOrDefault(m => m.Equals(mode, StringComparison.OrdinalIgnoreCase))
                ?? throw new UsageException($"generate: unknown mode '{mode}' (expected {string.Join(", ", Modes)} or all)");
            names.Add(known);
        }

        var jobs = new List<GenerateJob>();
        for (var i = 0; i < Modes.Count; i++)
        {
            var mode = Modes[i];
            if (!all && !names.Contains(mode))
            {
                continue;
            }

            // Easy excludes nothing, Normal excludes Easy, and Hard excludes both.
            var earlier = Modes.Take(i).Select(m => Path.Combine(dir, m + ".json")).ToList();

            // An earlier mode regenerated in this same run is excluded from its new output, so it
            // need not exist yet; otherwise it must.
            var missing = earlier.Where(p => !File.Exists(p) && !(all || names.Contains(Path.GetFileNameWithoutExtension(p)))).ToList();
            if (missing.Count > 0)
            {
                throw new UsageException($"generate: {mode} excludes the earlier modes, but {string.Join(", ", missing)} is missing; generate it first");
            }

            jobs.Add(new GenerateJob(mode + ".json", Path.Combine(dir, "generator", mode + ".json"), Path.Combine(dir, mode + ".json"), earlier));
        }

        return jobs;
    }

    /// <summary>
    /// Reads the settings and the excluded boards, generates, and saves only after generation has
    /// succeeded, so a failure before that leaves an existing output file as it was.
    /// </summary>
    private static int RunJob(GenerateJob job, TextWriter stdout, TextWriter stderr)
    {
        GeneratorSettings settings;
        try
        {
            settings = GeneratorSettingsJson.Parse(ReadInput(job.Settings));
        }
        catch (InvalidDataException e)
        {
            return Bad(stderr, $"{job.Settings}: {e.Message}");
        }

        var excluded = new List<Board>();
        foreach (var path in job.Exclude)
        {
            // Checked again when the job starts, because an excluded file may have been expected
            // from an earlier job and was then not checked up front.
            if (!File.Exists(path))
            {
                return Bad(stderr, $"file not found: {path}");
            }

            try
            {
                // Only the boards matter for exclusion; the optimal moves stated in the file are
                // dropped.
                excluded.AddRange(LevelJson.Parse(ReadInput(path)).Select(l => l.Board));
            }
            catch (LevelFormatException e)
            {
                return Bad(stderr, $"cannot read excluded file: {path}: {e.Message}");
            }
        }

        var bar = new ProgressBar(stderr, job.Name);
        IReadOnlyList<GeneratedLevel> levels;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var rejected = 0;
        try
        {
            // The relay keeps the newest rejected count for the closing line of the bar. It calls
            // back directly, whereas Progress<T> would post its reports, and the count could then
            // still be stale when generation returns.
            levels = LevelSetGenerator.Generate(settings, excluded, new ProgressRelay(bar, p => rejected = p.Rejected));
        }
        catch (InvalidOperationException e)
        {
            // The generator gives up with InvalidOperationException. The bar is closed first, so
            // that the error message follows it on stderr.
            bar.Finish(0, TotalCount(settings), "stopped");
            return Bad(stderr, $"{job.Settings}: {e.Message}");
        }

        bar.Finish(levels.Count, levels.Count, rejected > 0 ? $"{rejected} deals rejected" : null);
        try
        {
            // GetFullPath gives a bare name such as "my.json" the current folder; the result is
            // null only for a root path, which has no parent.
            var folder = Path.GetDirectoryName(Path.GetFullPath(job.Out));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            LevelJson.Save(job.Out, levels.Select(l => (l.Board, (int?)l.OptimalMoves)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Bad(stderr, $"cannot write {job.Out}: {e.Message}");
        }

        var moves = levels.Select(l => l.OptimalMoves).ToList();
        var colours = levels.Select(l => l.Board.ColorCount).ToList();
        // The clock started before generation and is read here, so the seconds include saving the
        // file.
        stdout.WriteLine(Invariant(
            $"wrote {job.Out}: {levels.Count} levels, {colours.Min()}-{colours.Max()} colours, optimal moves {moves.Min()}-{moves.Max()}, {clock.Elapsed.TotalSeconds:0.0} s"));
        return Ok;
    }

    /// <summary>
    /// Settings can be chained through Then, and the total is the sum over the chain: 400 levels
    /// followed by 600 give 1000.
    /// </summary>
    private static int TotalCount(GeneratorSettings settings) =>
        settings._targetLevelCount + (settings.Then is null ? 0 : TotalCount(settings.Then));

    private sealed class ProgressRelay(ProgressBar bar, Action<GenerationProgress> seen) : IProgress<GenerationProgress>
    {
        public void Report(GenerationProgress value)
        {
            // The count is stored before the bar draws, in the same call.
            seen(value);
            bar.Report(value);
        }
    }

    // ---- verify ---------------------------------------------------------------------------

    private static int Verify(List<string> files, TextWriter stdout, TextWriter stderr)
    {
        // Prints each issue as a line of its own on stdout and the summary last. One file can hold
        // many issues, so problems and failed files are counted separately.
        var reports = Check(files, stderr);
        var failures = 0;
        foreach (var issue in reports.SelectMany(r => r.Issues))
        {
            stdout.WriteLine(issue);
            failures++;
        }

        var levels = reports.Sum(r => r.LevelCount);
        var failedFiles = reports.Count(r => !r.Passed);
        stdout.WriteLine(failures == 0
            ? Invariant($"verify: ok, {reports.Count} file(s), {levels} levels")
            : Invariant($"verify: FAILED, {failures} problem(s) in {failedFiles} of {reports.Count} file(s), {levels} levels"));
        // Failed means the files were read but broke a rule; files that cannot be read never get
        // here and end as BadInput.
        return failures == 0 ? Ok : Failed;
    }

    // ---- stats ----------------------------------------------------------------------------

    private static int Stats(List<string> files, TextWriter stdout, TextWriter stderr)
    {
        // Describes files without judging them: problems are only counted at the end of a file's
        // block, and the result is Ok even then.
        var reports = Check(files, stderr);
        foreach (var report in reports)
        {
            stdout.WriteLine(report.File);
            stdout.WriteLine(Invariant($"  levels          {report.LevelCount}"));
            var facts = report.Levels;
            // The figures below take minimum and maximum, which throw on an empty list, so a file
            // without levels prints only its count.
            if (facts.Count > 0)
            {
                // Groups levels by number of colours in ascending order; 14 levels of three
                // colours and 25 of four print as "3: 14, 4: 25".
                var colours = facts.GroupBy(f => f.Colours).OrderBy(g => g.Key).Select(g => Invariant($"{g.Key}: {g.Count()}"));
                stdout.WriteLine($"  colours         {string.Join(", ", colours)}");
                stdout.WriteLine(Invariant($"  tubes           {MinMax(facts.Select(f => f.Board.TubeCount))}"));
                stdout.WriteLine(Invariant($"  empty tubes     {MinMax(facts.Select(f => f.EmptyTubes))}"));
                stdout.WriteLine($"  closest colours {ClosestColours(facts.Select(f => f.Board))}");
                stdout.WriteLine(Invariant($"  finished tubes  {facts.Count(f => LevelSetGenerator.StartsWithFinishedTube(f.Board))} levels start with one"));
                // Levels without a solution from the solver have no optimal length to average, so
                // they are left out of the moves and effort lines.
                var solved = facts.Where(f => f.Solve?.Status == SolveStatus.Solved).ToList();
                if (solved.Count > 0)
                {
                    var moves = solved.Select(f => f.Solve!.OptimalLength).ToList();
                    var effort = solved.Select(f => f.Solve!.StatesExpanded).ToList();
                    stdout.WriteLine(Invariant($"  optimal moves   min {moves.Min()}, median {Median(moves)}, max {moves.Max()}"));
                    stdout.WriteLine(Invariant($"  solver effort   median {Median(effort)}, max {effort.Max()} expanded states"));
                    // The curve compares neighbours, so it needs every level. With gaps, levels
                    // that are far apart would count as adjacent.
                    if (solved.Count == facts.Count)
                    {
                        var curve = RunningAverage(moves, 10);
                        // A file of ten levels or fewer has a single window and hence no steps;
                        // the default 0 keeps Min and Max from throwing.
                        var steps = curve.Zip(curve.Skip(1), (a, b) => b - a).DefaultIfEmpty(0).ToList();
                        stdout.WriteLine(Invariant(
                            $"  difficulty      10-level average of optimal moves {curve[0]:0.0} at the start, {curve[^1]:0.0} at the end; steps between neighbours {steps.Min():+0.00;-0.00} to {steps.Max():+0.00;-0.00}"));
                    }
                }
            }

            if (!report.Passed)
            {
                stdout.WriteLine(Invariant($"  problems        {report.Issues.Count} (run verify for the list)"));
            }
        }

        return Ok;
    }

    /// <summary>
    /// The closest two colours of any board, by colour count (CIEDE2000 for normal vision, then for the
    /// closer of protanopia and deuteranopia): what decides whether a board can be read at a glance.
    /// </summary>
    private static string ClosestColours(IEnumerable<Board> boards)
    {
        var palette = BallColours.Colours;
        var byCount = new SortedDictionary<int, (double Normal, double RedGreen)>();
        foreach (var board in boards)
        {
            var counts = board.ColorCounts();
            // Keeps the ids that occur on the board; the palette is indexed by the same ids.
            var ids = Enumerable.Range(0, counts.Length).Where(id => counts[id] > 0).ToArray();
            // A board with fewer than two colours leaves both at the maximum value, as it has no
            // pair to lower them.
            double normal = double.MaxValue, redGreen = double.MaxValue;
            for (var i = 0; i < ids.Length; i++)
            {
                for (var j = i + 1; j < ids.Length; j++)
                {
                    normal = Math.Min(normal, ColourDistance.Difference(palette[ids[i]], palette[ids[j]]));
                    redGreen = Math.Min(redGreen, ColourDistance.RedGreenDifference(palette[ids[i]], palette[ids[j]]));
                }
            }

            // Boards with equally many colours share one entry that keeps the smaller value of
            // each figure. If two five-colour boards measure 40 / 22 and 36 / 25, the entry is 36
            // / 22, so its halves can come from different boards.
            var best = byCount.TryGetValue(ids.Length, out var seen) ? seen : (double.MaxValue, double.MaxValue);
            byCount[ids.Length] = (Math.Min(best.Item1, normal), Math.Min(best.Item2, redGreen));
        }

        return string.Join(", ", byCount.Select(kv => Invariant($"{kv.Key}: {kv.Value.Normal:0.0} / {kv.Value.RedGreen:0.0}")))
            + " (normal / without red or green cones)";
    }

    /// <summary>Average over each window of <paramref name="window"/> neighbouring levels (fewer when the file is short).</summary>
    public static IReadOnlyList<double> RunningAverage(IReadOnlyList<int> values, int window)
    {
        ArgumentNullException.ThrowIfNull(values);
        // The window shrinks to the list's length but not below 1. Values 4, 6, 8, 10 with a
        // window of 2 give 5, 7, 9; three values with a window of 10 give one average; an empty
        // list gives an empty result.
        var w = Math.Max(1, Math.Min(window, values.Count));
        var result = new List<double>();
        for (var i = 0; i + w <= values.Count; i++)
        {
            result.Add(values.Skip(i).Take(w).Average());
        }

        return result;
    }

    // ---- shared ---------------------------------------------------------------------------

    private static List<LevelFileReport> Check(IReadOnlyList<string> files, TextWriter stderr)
    {
        var reports = new List<LevelFileReport>();
        // One dictionary is handed to the check of each file in turn, so a board can be recognised
        // as a repeat across files and not only within one.
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in files)
        {
            var text = ReadInput(file);
            var bar = new ProgressBar(stderr, Path.GetFileName(file));
            // Solves under the default limits and reports progress through the callback while it
            // works.
            var report = LevelFileChecker.CheckText(file, text, SolverLimits.Default, seen,
                (done, total) => bar.Update(done, total, "solving"));
            bar.Finish(report.Levels.Count, report.Levels.Count);
            reports.Add(report);
        }

        return reports;
    }

    /// <summary>
    /// A level or settings file, read as the game reads its content: a regular file under the
    /// content cap, so a FIFO, a device or a huge file is refused at once (an <see cref="IOException"/>
    /// naming it, which ends the command with exit code 2) instead of hanging or filling memory.
    /// </summary>
    private static string ReadInput(string path) => OutsideFile.ReadAllText(path, ContentLibrary.MaxDocumentBytes);

    private static List<string> RequireFiles(string command, string[]? given)
    {
        // Files are plain arguments, so a mistyped option would otherwise be taken for a file name.
        if (given?.FirstOrDefault(f => f.StartsWith('-')) is { } option)
        {
            // Runs before the existence check, so "--al" is reported as an unknown option and not
            // as a missing file.
            throw new UsageException($"{command}: unknown option '{option}'");
        }

        // The pattern fails for both null and an empty array.
        if (given is not { Length: > 0 })
        {
            throw new UsageException($"{command}: needs at least one level FILE");
        }

        var files = given.ToList();
        RequireFiles(files);
        return files;
    }

    /// <summary>
    /// Stops at the first missing file and names it.
    /// </summary>
    private static void RequireFiles(IEnumerable<string> files)
    {
        foreach (var file in files)
        {
            if (!File.Exists(file))
            {
                throw new UsageException($"file not found: {file}");
            }
        }
    }

    private static string MinMax(IEnumerable<int> values)
    {
        // Copied to a list because the sequence is walked several times. Equal ends print once, as
        // "2", otherwise as "5-8". The sequence must not be empty.
        var list = values.ToList();
        return list.Min() == list.Max() ? Invariant($"{list.Min()}") : Invariant($"{list.Min()}-{list.Max()}");
    }

    /// <summary>
    /// Takes the upper of the two middle values when the count is even, so the result is a value
    /// that occurs: 2, 4, 6, 8 gives 6. An empty sequence throws.
    /// </summary>
    private static T Median<T>(IEnumerable<T> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>
    /// Taking a FormattableString delays the formatting until the culture is chosen, so decimals
    /// are written with a point on any machine.
    /// </summary>
    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Carries a message for the user from any depth of a handler up to Run, which prints it and
    /// returns BadInput. LevelCodes throws it too.
    /// </summary>
    internal sealed class UsageException(string message) : Exception(message);
}
