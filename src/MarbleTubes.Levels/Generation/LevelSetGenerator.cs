using MarbleTubes.Levels.Colours;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels.Generation;

/// <summary>A generated level with what the solver found out about it.</summary>
public sealed record GeneratedLevel(Board Board, int OptimalMoves, long Effort, int SwapCount, double Grade);

/// <summary>Progress of a run: slots that have a checked level, of all, and deals thrown away so far.</summary>
public readonly record struct GenerationProgress(int Done, int Total, int Rejected);

/// <summary>
/// Makes a level file's worth of boards: each starts sorted (one full tube per colour plus empty
/// tubes), is scattered by random swaps of two different-coloured balls, and is kept only when the
/// solver proves it solvable, no tube starts finished and it repeats no other level (up to tube order).
/// A board of k colours shows the first k of <see cref="BallColours.Order"/>.
/// Levels come back easiest first; the levels of a settings' <see cref="GeneratorSettings.Then"/>
/// follow those of the settings themselves and repeat none of them.
/// </summary>
/// <remarks>
/// Level slot i of n gets its own random stream from (seed, i) and a swap count that grows with i,
/// and colours rise in equal bands over the slots. Slots are solved in parallel, but each depends
/// on its stream alone and duplicates are settled afterwards in slot order, so the output is the
/// same on any machine and thread count.
/// </remarks>
public static class LevelSetGenerator
{
    /// <summary>Deals tried for one slot before the settings are declared impossible.</summary>
    public const int MaxAttemptsPerSlot = 5_000;

    public static IReadOnlyList<GeneratedLevel> Generate(GeneratorSettings settings, IEnumerable<Board>? exclude = null,
        IProgress<GenerationProgress>? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var problems = GeneratorSettingsJson.Problems(settings);
        if (problems.Count > 0)
        {
            throw new ArgumentException("bad generator settings: " + string.Join("; ", problems), nameof(settings));
        }

        var parts = new List<GeneratorSettings>();
        for (var part = settings; part is not null; part = part.Then)
        {
            parts.Add(part);
        }

        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var board in exclude ?? [])
        {
            taken.Add(board.CanonicalKey);
        }

        var total = parts.Sum(p => p._targetLevelCount);
        var counter = new Counter();
        var all = new List<GeneratedLevel>(total);
        foreach (var part in parts)
        {
            var levels = GeneratePart(part, taken, counter, total, progress, cancel);
            all.AddRange(part.Order == GeneratorSettings.OrderByOptimal ? LineUp(all, levels) : levels);
        }

        progress?.Report(new GenerationProgress(total, total, counter.Rejected));
        return all;
    }

    /// <summary>
    /// One proven level from <paramref name="seed"/> alone: the same seed (a date's day number, say)
    /// always gives the same board. The board has <paramref name="colours"/> colours scattered by
    /// <paramref name="swaps"/> ball swaps and <paramref name="emptyTubes"/> empty tubes; a deal the
    /// solver cannot prove within <paramref name="maxSolverStates"/> is dealt again from the same stream.
    /// </summary>
    public static GeneratedLevel GenerateOne(ulong seed, int colours, int emptyTubes, int swaps, long maxSolverStates = 1_000_000)
    {
        var settings = new GeneratorSettings
        {
            _targetSwapRange = new IntRange(swaps, swaps),
            _targetGroupRange = new IntRange(colours, colours),
            _extraHolderRange = new IntRange(emptyTubes, emptyTubes),
            _targetLevelCount = 1,
            Seed = seed,
            MaxSolverStates = maxSolverStates,
        };
        var problems = GeneratorSettingsJson.Problems(settings);
        if (problems.Count > 0)
        {
            throw new ArgumentException("bad level settings: " + string.Join("; ", problems));
        }

        var rejected = 0;
        return new Slot(settings, 0).Next(CancellationToken.None, ref rejected);
    }

    /// <summary>Levels over which players feel the difficulty: the running average the limits below bound.</summary>
    public const int DifficultyWindow = 10;

    /// <summary>Most the <see cref="DifficultyWindow"/>-level average of optimal moves may rise from one level to the next.</summary>
    public const double MaxAverageRise = 0.6;

    /// <summary>Most that average may fall from one level to the next.</summary>
    public const double MaxAverageDrop = 0.3;

    /// <summary>
    /// Puts <paramref name="pool"/> (fewest moves first) after <paramref name="before"/>: each place
    /// takes the easiest level left that keeps the running average within its limits, so the seam to
    /// the levels before (which may wander) stays as smooth as the rest.
    /// </summary>
    private static List<GeneratedLevel> LineUp(IReadOnlyList<GeneratedLevel> before, List<GeneratedLevel> pool)
    {
        var moves = before.Select(l => l.OptimalMoves).ToList();
        var left = new List<GeneratedLevel>(pool);
        var result = new List<GeneratedLevel>(pool.Count);
        var rise = (int)Math.Floor(MaxAverageRise * DifficultyWindow);
        var drop = (int)Math.Floor(MaxAverageDrop * DifficultyWindow);
        while (left.Count > 0)
        {
            var pick = 0;
            if (moves.Count >= DifficultyWindow)
            {
                // The average steps by (entering − leaving) / window.
                var leaving = moves[^DifficultyWindow];
                pick = left.FindIndex(l => l.OptimalMoves >= leaving - drop && l.OptimalMoves <= leaving + rise);
                if (pick < 0)
                {
                    throw new InvalidOperationException(
                        $"no level left keeps the difficulty smooth after level {moves.Count} ({left.Count} to place); widen optimalRange");
                }
            }

            moves.Add(left[pick].OptimalMoves);
            result.Add(left[pick]);
            left.RemoveAt(pick);
        }

        return result;
    }

    private sealed class Counter
    {
        public int Done;
        public int Rejected;
    }

    private static List<GeneratedLevel> GeneratePart(GeneratorSettings settings, HashSet<string> taken, Counter counter, int total,
        IProgress<GenerationProgress>? progress, CancellationToken cancel)
    {
        var count = settings._targetLevelCount;
        var slots = Enumerable.Range(0, count).Select(i => new Slot(settings, i)).ToArray();
        var first = new GeneratedLevel[count];
        var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.For(0, count, options, i =>
        {
            first[i] = slots[i].Next(cancel, ref counter.Rejected);
            progress?.Report(new GenerationProgress(Interlocked.Increment(ref counter.Done), total, Volatile.Read(ref counter.Rejected)));
        });

        var levels = new List<(GeneratedLevel Level, int Slot)>(count);
        for (var i = 0; i < count; i++)
        {
            var level = first[i];
            while (!taken.Add(level.Board.CanonicalKey))
            {
                counter.Rejected++;
                level = slots[i].Next(cancel, ref counter.Rejected);
            }

            levels.Add((level, i));
        }

        var ordered = settings.Order == GeneratorSettings.OrderByOptimal
            ? levels.OrderBy(x => x.Level.OptimalMoves).ThenBy(x => x.Slot)
            : levels.OrderBy(x => x.Level.Grade).ThenBy(x => x.Slot);
        return ordered.Select(x => x.Level).ToList();
    }

    /// <summary>
    /// Difficulty used for ordering. Optimal moves dominate; each colour adds a little (more to
    /// keep track of), and solver effort beyond what the length alone explains adds a little (dead
    /// ends and traps make the search wander, and players too).
    /// </summary>
    public static double Grade(int colours, int optimalMoves, long effort) =>
        optimalMoves + (1.5 * colours) + (2.0 * Math.Log2(1.0 + ((double)effort / Math.Max(1, optimalMoves))));

    /// <summary>
    /// Whether a tube already holds all of one colour: the player would start with part of the work
    /// done (every tube of a won deal is such a tube).
    /// </summary>
    public static bool StartsWithFinishedTube(Board board)
    {
        ArgumentNullException.ThrowIfNull(board);
        for (var t = 0; t < board.TubeCount; t++)
        {
            if (board.IsTubeDone(t) && board.CountOf(t) == board.Capacity)
            {
                return true;
            }
        }

        return false;
    }

    private sealed class Slot
    {
        private readonly GeneratorSettings _settings;
        private readonly Rng _rng;
        private readonly int _colours;
        private readonly double _position;
        private int _attempts;

        public Slot(GeneratorSettings settings, int index)
        {
            _settings = settings;
            _rng = Rng.ForItem(settings.Seed, index);
            var count = settings._targetLevelCount;
            _position = count == 1 ? 0 : (double)index / (count - 1);
            var groups = settings._targetGroupRange;
            var bands = groups.Max - groups.Min + 1;
            _colours = groups.Min + Math.Min(bands - 1, index * bands / count);
        }

        public GeneratedLevel Next(CancellationToken cancel, ref int rejected)
        {
            while (true)
            {
                cancel.ThrowIfCancellationRequested();
                if (++_attempts > MaxAttemptsPerSlot)
                {
                    throw new InvalidOperationException(
                        $"no solvable new deal with {_colours} colours after {MaxAttemptsPerSlot} tries; loosen the settings");
                }

                var (board, swaps) = Deal();
                if (StartsWithFinishedTube(board))
                {
                    Interlocked.Increment(ref rejected);
                    continue;
                }

                var result = Solver.Solve(board, SolverLimits.States(_settings.MaxSolverStates));
                if (result.Status != SolveStatus.Solved)
                {
                    Interlocked.Increment(ref rejected);
                    continue;
                }

                var moves = result.OptimalLength;
                if (_settings.OptimalRange is { } wanted && (moves < wanted.Min || moves > wanted.Max))
                {
                    Interlocked.Increment(ref rejected);
                    continue;
                }

                return new GeneratedLevel(board, moves, result.StatesExpanded, swaps, Grade(_colours, moves, result.StatesExpanded));
            }
        }

        private (Board Board, int Swaps) Deal()
        {
            var swapRange = _settings._targetSwapRange;
            var extras = _rng.Between(_settings._extraHolderRange.Min, _settings._extraHolderRange.Max);

            // Swap count follows the slot's place in the file, give or take a tenth of the range.
            var jitter = (_rng.NextDouble() - 0.5) * 0.2;
            var t = Math.Clamp(_position + jitter, 0, 1);
            var swaps = (int)Math.Round(swapRange.Min + (t * (swapRange.Max - swapRange.Min)));
            swaps = Math.Clamp(swaps, swapRange.Min, swapRange.Max);

            // The board's colours are the first of the distinctness order, so a small board shows only
            // colours far apart; which tube starts with which of them varies from level to level.
            var shuffled = Enumerable.Range(0, LevelRules.ColorTableSize).ToList();
            _rng.Shuffle(shuffled);
            var colours = shuffled.Where(rank => rank < _colours).Select(rank => BallColours.Order[rank]).ToArray();
            var capacity = LevelRules.TubeCapacity;
            var cells = new int[_colours * capacity];
            for (var i = 0; i < cells.Length; i++)
            {
                cells[i] = colours[i / capacity];
            }

            for (var s = 0; s < swaps; s++)
            {
                int a, b;
                do
                {
                    a = _rng.Below(cells.Length);
                    b = _rng.Below(cells.Length);
                }
                while (cells[a] == cells[b]);
                (cells[a], cells[b]) = (cells[b], cells[a]);
            }

            var tubes = new List<int[]>();
            for (var t2 = 0; t2 < _colours; t2++)
            {
                tubes.Add(cells.AsSpan(t2 * capacity, capacity).ToArray());
            }

            for (var e = 0; e < extras; e++)
            {
                tubes.Add([]);
            }

            return (new Board(tubes), swaps);
        }
    }
}
