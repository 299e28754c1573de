using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels.Generation;

/// <summary>A generated level with what the solver found out about it.</summary>
public sealed record GeneratedLevel(Board Board, int OptimalMoves, long Effort, int SwapCount, double Grade);

/// <summary>Progress of a run: slots that have a checked level, of all, and deals thrown away so far.</summary>
public readonly record struct GenerationProgress(int Done, int Total, int Rejected);

/// <summary>
/// Makes a level file's worth of boards: each starts sorted (one full tube per colour plus empty
/// tubes), is scattered by random swaps of two different-coloured balls, and is kept only when the
/// solver proves it solvable, it is not already won and it repeats no other level (up to tube order).
/// Levels come back easiest first.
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

        var total = settings._targetLevelCount;
        var slots = Enumerable.Range(0, total).Select(i => new Slot(settings, i)).ToArray();
        var done = 0;
        var rejected = 0;
        var first = new GeneratedLevel[total];
        var options = new ParallelOptions { CancellationToken = cancel, MaxDegreeOfParallelism = Environment.ProcessorCount };
        Parallel.For(0, total, options, i =>
        {
            first[i] = slots[i].Next(cancel, ref rejected);
            progress?.Report(new GenerationProgress(Interlocked.Increment(ref done), total, Volatile.Read(ref rejected)));
        });

        var taken = new HashSet<string>(StringComparer.Ordinal);
        foreach (var board in exclude ?? [])
        {
            taken.Add(board.CanonicalKey);
        }

        var levels = new List<(GeneratedLevel Level, int Slot)>(total);
        for (var i = 0; i < total; i++)
        {
            var level = first[i];
            while (!taken.Add(level.Board.CanonicalKey))
            {
                rejected++;
                level = slots[i].Next(cancel, ref rejected);
            }

            levels.Add((level, i));
        }

        progress?.Report(new GenerationProgress(total, total, rejected));
        return levels.OrderBy(x => x.Level.Grade).ThenBy(x => x.Slot).Select(x => x.Level).ToList();
    }

    /// <summary>
    /// Difficulty used for ordering. Optimal moves dominate; each colour adds a little (more to
    /// keep track of), and solver effort beyond what the length alone explains adds a little (dead
    /// ends and traps make the search wander, and players too).
    /// </summary>
    public static double Grade(int colours, int optimalMoves, long effort) =>
        optimalMoves + (1.5 * colours) + (2.0 * Math.Log2(1.0 + ((double)effort / Math.Max(1, optimalMoves))));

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
                if (board.IsWon)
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

            // A different subset and order of the colour table each level, for variety on screen.
            var palette = Enumerable.Range(0, LevelRules.ColorTableSize).ToList();
            _rng.Shuffle(palette);
            var capacity = LevelRules.TubeCapacity;
            var cells = new int[_colours * capacity];
            for (var i = 0; i < cells.Length; i++)
            {
                cells[i] = palette[i / capacity];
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
