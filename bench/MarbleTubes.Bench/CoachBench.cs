using System.Diagnostics;
using System.Globalization;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Raylib;
using MarbleTubes.Game.Board.Coach;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Bench;

/// <summary>
/// The solver's word during play: how long the verdict (can this position still be won?) takes on
/// positions reached by random legal play from the Hard levels, how many lost positions it
/// recognises, whether any verdict is wrong against an exhaustive search, how long a 60-move win's
/// review takes, and the worst window frame while verdicts are worked out on the worker.
/// </summary>
public static class CoachBench
{
    /// <summary>Expansions the plain breadth-first search may spend on one position before the check falls back on replaying the solver's solution.</summary>
    private const long ExhaustiveCap = 200_000;

    /// <summary>The cap for confirming a lost verdict, which needs every reachable position (in tube order, so many more than the solver's).</summary>
    private const long LostCap = 20_000_000;

    public static IReadOnlyList<(string Name, string Value)> Run(string levelsDir, int positions, int sample, TextWriter log)
    {
        var levels = LevelJson.Load(Path.Combine(levelsDir, "Hard.json"));
        var rng = new Random(20261224);
        var boards = new List<Levels.Board>(positions);
        while (boards.Count < positions)
        {
            var board = levels[rng.Next(levels.Count)].Board;
            var steps = rng.Next(1, 61);
            for (var s = 0; s < steps; s++)
            {
                var moves = board.LegalMoves().ToList();
                if (moves.Count == 0)
                {
                    break;
                }

                board = board.Apply(moves[rng.Next(moves.Count)]);
            }

            boards.Add(board);
        }

        // Warm the solver's code once, as a game has by its first verdict.
        SolverQuestions.VerdictOf(levels[0].Board, SolverLimits.Interactive);

        var times = new double[boards.Count];
        var verdicts = new Verdict[boards.Count];
        for (var i = 0; i < boards.Count; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            verdicts[i] = SolverQuestions.VerdictOf(boards[i], SolverLimits.Interactive);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        var sorted = times.Order().ToArray();
        var p95 = sorted[(int)Math.Ceiling(0.95 * sorted.Length) - 1];
        var lost = verdicts.Count(v => v == Verdict.Lost);
        var winnable = verdicts.Count(v => v == Verdict.Winnable);
        var unknown = boards.Count - lost - winnable;

        // A lost position the verdict left unknown is found by the exhaustive search; one it cannot
        // finish either is counted as missed.
        var unknownLost = 0;
        for (var i = 0; i < boards.Count; i++)
        {
            if (verdicts[i] == Verdict.Unknown && BreadthFirstSearch.Solve(boards[i], ExhaustiveCap).Status != SolveStatus.Solved)
            {
                unknownLost++;
            }
        }

        var share = lost + unknownLost == 0 ? 1.0 : (double)lost / (lost + unknownLost);
        log.WriteLine($"verdict on {boards.Count:N0} positions: {lost:N0} lost, {winnable:N0} winnable, {unknown:N0} unknown; " +
            $"p95 {p95:F2} ms, worst {sorted[^1]:F2} ms; lost recognised {share:P2}");

        var (wrong, exhaustive) = Check(boards, verdicts, sample, rng, log);
        log.WriteLine($"verdicts checked on {sample:N0} positions: {wrong} wrong ({exhaustive} settled by the exhaustive search alone, the rest winnable by replaying the solution)");

        var review = ReviewTime(levels, log);
        var frame = FrameDuringVerdict(boards, verdicts, times, log);
        return
        [
            ("verdict_p95_ms", F(p95)),
            ("verdict_worst_ms", F(sorted[^1])),
            ("verdict_positions", boards.Count.ToString(CultureInfo.InvariantCulture)),
            ("verdict_lost", lost.ToString(CultureInfo.InvariantCulture)),
            ("verdict_unknown", unknown.ToString(CultureInfo.InvariantCulture)),
            ("lost_recognised_share", share.ToString("F4", CultureInfo.InvariantCulture)),
            ("verdict_wrong", wrong.ToString(CultureInfo.InvariantCulture)),
            ("verdict_checked_exhaustively", exhaustive.ToString(CultureInfo.InvariantCulture)),
            ("review_60_ms", F(review)),
            ("frame_during_verdict_ms", frame),
        ];
    }

    /// <summary>
    /// Wrong verdicts on a sample: a lost one must be confirmed by a search of every reachable
    /// position; a winnable one by that search finding a win or, past its cap, by the solver's own
    /// solution played to a won board.
    /// </summary>
    private static (int Wrong, int Exhaustive) Check(List<Levels.Board> boards, Verdict[] verdicts, int sample, Random rng, TextWriter log)
    {
        var wrong = 0;
        var exhaustive = 0;
        foreach (var i in Enumerable.Range(0, boards.Count).OrderBy(_ => rng.Next()).Where(i => verdicts[i] != Verdict.Unknown).Take(sample))
        {
            var search = BreadthFirstSearch.Solve(boards[i], ExhaustiveCap);
            bool? canWin = search.Status switch
            {
                SolveStatus.Solved => true,
                SolveStatus.Unsolvable => false,
                _ => null,
            };
            // A lost verdict is confirmed only by visiting every position: past the first cap, a far larger one.
            if (canWin is null && verdicts[i] == Verdict.Lost)
            {
                search = BreadthFirstSearch.Solve(boards[i], LostCap);
                canWin = search.Status == SolveStatus.Unknown ? null : search.Status == SolveStatus.Solved;
            }

            if (canWin is not null)
            {
                exhaustive++;
            }
            else if (verdicts[i] == Verdict.Winnable)
            {
                var solution = Solver.Solve(boards[i], SolverLimits.Interactive);
                canWin = solution.Status == SolveStatus.Solved && solution.Moves.Aggregate(boards[i], (b, m) => b.Apply(m)).IsWon;
            }

            // A lost verdict the exhaustive search could not finish is not confirmed: it counts as wrong.
            if (canWin != (verdicts[i] == Verdict.Winnable))
            {
                wrong++;
                log.WriteLine($"  wrong? verdict {verdicts[i]}, exhaustive search {search.Status} after {search.StatesExpanded:N0} positions: {boards[i]}");
            }
        }

        return (wrong, exhaustive);
    }

    /// <summary>The slowest of five 60-move wins' reviews: a shortest solution with detours (a ball out and back) spread through it.</summary>
    private static double ReviewTime(IReadOnlyList<Level> levels, TextWriter log)
    {
        var worst = 0.0;
        var reviewed = 0;
        foreach (var level in levels.Where(l => l.Optimal is > 30 and <= 50))
        {
            var start = level.Board;
            var best = Solver.Solve(start).Moves;
            var played = new List<Move>();
            var board = start;
            for (var i = 0; i < best.Count; i++)
            {
                // A detour wherever one fits, until the win is 60 moves long.
                if (played.Count + (best.Count - i) + 2 <= 60
                    && board.LegalMoves().Where(m => board.Apply(m).CanMove(m.To, m.From)).Cast<Move?>().FirstOrDefault() is { } detour)
                {
                    played.Add(detour);
                    played.Add(new Move(detour.To, detour.From));
                }

                played.Add(best[i]);
                board = board.Apply(best[i]);
            }

            if (played.Count != 60)
            {
                continue;
            }

            var t0 = Stopwatch.GetTimestamp();
            var review = SolverQuestions.Review(start, played, start, SolverLimits.Interactive);
            var ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            worst = Math.Max(worst, ms);
            log.WriteLine($"review of a 60-move win of Hard {level.No} (best {best.Count}): {ms:F1} ms, first costly move {review?.FirstCostlyMove}");
            if (++reviewed == 5)
            {
                break;
            }
        }

        return worst;
    }

    /// <summary>
    /// The real window on the busiest Hard board with every ball travelling, while the solver service
    /// works out the slowest verdicts of the sample on its worker: the worst frame among those drawn
    /// while a verdict was out.
    /// </summary>
    private static string FrameDuringVerdict(List<Levels.Board> boards, Verdict[] verdicts, double[] times, TextWriter log)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "skipped (no display: DISPLAY is not set)";
        }

        var board = FrameBench.BusiestHardLevel();
        using var data = new FrameBench.TempDir();
        var options = MarbleTubes.AppOptions.Parse(["--data-dir", data.Path, "--level", $"{board.Mode}:{board.Number}", "--pref", "IsFirstTime=0"]);
        using var engine = MarbleTubes.GameApp.Create(options, new RaylibBackend(), new Log { ToConsole = false });
        engine.BackendOptions = engine.BackendOptions with { Hidden = true, VSync = false, Placement = new WindowPlacement(0, 0, engine.BackendOptions.ViewportWidth, engine.BackendOptions.ViewportHeight) };
        try
        {
            engine.Start(MarbleTubes.GameApp.FirstScene(options, engine));
        }
        catch (BackendUnavailableException e)
        {
            return $"skipped (no display: {e.Message})";
        }

        var step = FrameBench.Prepare(engine, FrameBench.Scenario.Travel, int.MaxValue);
        var frame = 0;
        double Next()
        {
            step(frame++);
            engine.Time.TargetFrameRate = 0;
            var t0 = Stopwatch.GetTimestamp();
            engine.RunFrame();
            return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        for (var i = 0; i < 300; i++)
        {
            Next();
        }

        var solver = SolverService.Of(engine);
        var slowest = Enumerable.Range(0, boards.Count).OrderByDescending(i => times[i]).Take(50).ToList();
        var worst = 0.0;
        var measured = 0;
        foreach (var i in slowest)
        {
            var ticket = solver.BoardChanged();
            solver.AskStanding([boards[i]], canWiden: false, ticket, _ => { });
            while (solver.Waiting > 0)
            {
                worst = Math.Max(worst, Next());
                measured++;
            }
        }

        log.WriteLine($"window frames while the worker worked out the 50 slowest verdicts ({slowest.Count(i => verdicts[i] == Verdict.Lost)} lost): {measured} frames, worst {worst:F2} ms");
        return F(worst);
    }

    private static string F(double value) => value.ToString("F2", CultureInfo.InvariantCulture);
}
