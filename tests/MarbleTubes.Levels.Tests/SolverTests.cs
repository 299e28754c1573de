using System.Runtime.Intrinsics;
using CsCheck;
using MarbleTubes.Levels.Generation;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Levels.Tests;

public class SolverTests(ITestOutputHelper output)
{
    /// <summary>Boards whose shortest solution is known by hand; the comment gives the argument.</summary>
    public static TheoryData<int[][], int> KnownOptimal => new()
    {
        // Already won.
        { [[0, 0, 0, 0], [1, 1, 1, 1], []], 0 },
        // Rejoin a split colour.
        { [[0, 0, 0], [0], [1, 1, 1, 1], []], 1 },
        // Two misplaced tops, and the first must park in the empty tube: 3.
        { [[0, 0, 0, 1], [1, 1, 1, 0], []], 3 },
        { [[0, 0, 0, 1], [1, 1, 1, 0], [], []], 3 },
        // Three-way cycle of misplaced tops: one detour, 3 + 1.
        { [[0, 0, 0, 1], [1, 1, 1, 2], [2, 2, 2, 0], []], 4 },
        // Each colour sits on the other's bottom ball: three out, three across, one home: 7.
        { [[1, 0, 0, 0], [0, 1, 1, 1], []], 7 },
        // Two balls per colour (not a tube's worth): the unpruned search must still be optimal.
        { [[0, 1], [1, 0], []], 3 },
    };

    [Theory]
    [MemberData(nameof(KnownOptimal))]
    public void Finds_the_known_shortest_solution(int[][] tubes, int expected)
    {
        var board = new Board(tubes);
        var result = Solver.Solve(board);

        Assert.Equal(SolveStatus.Solved, result.Status);
        Assert.Equal(expected, result.OptimalLength);
        Assert.True(Deals.Replay(board, result.Moves).IsWon);
        Assert.Equal(expected, BreadthFirstSearch.Solve(board, 1_000_000).OptimalLength);
    }

    public static TheoryData<string, int[][]> UnsolvableBoards => new()
    {
        // Tops 1,1,3,3 and one empty tube: seven positions reachable, none won.
        { "stuck 4 colours, 1 empty", [[3, 3, 0, 1], [1, 2, 2, 1], [0, 0, 0, 3], [1, 2, 2, 3], []] },
        // A 12-colour deal with two empty tubes that cannot be sorted (about 3 in 1000 are like this).
        { "12 colours, 2 empty", [[1, 7, 6, 5], [10, 6, 7, 8], [10, 4, 9, 6], [8, 5, 1, 11], [3, 11, 4, 2], [9, 0, 6, 5],
            [11, 10, 7, 9], [7, 1, 9, 8], [2, 4, 5, 10], [1, 3, 0, 2], [3, 0, 11, 0], [2, 4, 3, 8], [], []] },
        { "five balls of one colour", [[0, 0, 0, 0], [0], []] },
        { "more colours than tubes", [[0, 1], [2, 3]] },
    };

    [Theory]
    [MemberData(nameof(UnsolvableBoards))]
    public void Proves_unsolvable_boards(string name, int[][] tubes)
    {
        var board = new Board(tubes);
        var result = Solver.Solve(board);
        Assert.True(result.Status == SolveStatus.Unsolvable, $"{name}: {result.Status} ({result.Detail})");
        Assert.Empty(result.Moves);
        Assert.Equal(-1, result.OptimalLength);
        Assert.Equal(SolveStatus.Unsolvable, Solver.Solve(board, null, allowPruning: false).Status);
    }

    [Fact]
    public void Plain_search_agrees_the_small_stuck_board_is_hopeless() =>
        Assert.Equal(SolveStatus.Unsolvable,
            BreadthFirstSearch.Solve(Board.Of([3, 3, 0, 1], [1, 2, 2, 1], [0, 0, 0, 3], [1, 2, 2, 3], []), 100_000).Status);

    /// <summary>
    /// Small deals where breadth-first search is cheap: same verdict, same length; the path replays
    /// to a win and the lower bound never exceeds the optimum. A disagreement shrinks to the
    /// smallest deal that shows it.
    /// </summary>
    [Fact]
    public void Matches_breadth_first_search_on_random_deals() =>
        BoardGen.DealOf(Gen.Select(Gen.Int[4, 5], Gen.Int[1, 2], Gen.Int[3, 4]).Where(s => s != (5, 2, 4))).Sample(board =>
        {
            var optimal = Solver.Solve(board);
            var plain = BreadthFirstSearch.Solve(board, 5_000_000);
            Assert.True(plain.Status == optimal.Status && plain.OptimalLength == optimal.OptimalLength,
                $"breadth-first {plain.Status} {plain.OptimalLength}, solver {optimal.Status} {optimal.OptimalLength}");
            CheckSolution(board, optimal, board.ToString());
        }, iter: 135, threads: 1);

    /// <summary>
    /// Bigger deals, random and near-sorted (finished tubes, where the pruning bites): the pruned
    /// search finds solutions exactly as short as the search that tries every move.
    /// </summary>
    [Theory]
    [InlineData(7, 2, 0, 25, 201UL)]
    [InlineData(9, 2, 12, 25, 202UL)]
    [InlineData(12, 2, 0, 6, 203UL)]
    [InlineData(12, 2, 20, 6, 204UL)]
    public void Pruning_keeps_solutions_shortest(int colours, int empties, int swaps, int count, ulong seed)
    {
        output.WriteLine($"seed {seed}");
        var rng = new Rng(seed);
        for (var i = 0; i < count; i++)
        {
            var board = swaps == 0 ? Deals.Random(rng, colours, empties) : Deals.Swapped(rng, colours, empties, swaps);
            var pruned = Solver.Solve(board);
            var full = Solver.Solve(board, null, allowPruning: false);
            Assert.True(pruned.Status == full.Status && pruned.OptimalLength == full.OptimalLength,
                $"seed {seed} deal {i} {board}: pruned {pruned.Status} {pruned.OptimalLength}, full {full.Status} {full.OptimalLength}");
            Assert.True(pruned.StatesExpanded <= full.StatesExpanded, $"seed {seed} deal {i}: pruning expanded more");
            CheckSolution(board, pruned, $"seed {seed} deal {i}");
        }
    }

    private static readonly int[] SlowAndPlainHardLevels = [1, 500, 801, 969, 1000];

    /// <summary>
    /// Where the processor takes a position in one vector, the search works out sources, targets and
    /// lookups on all tubes at once. It must be the very same search as the one that goes tube by
    /// tube: same moves, same positions expanded and stored, on shipped Hard levels (the slowest
    /// among them) and on deals of every width one vector holds, solved one after another on the
    /// same thread so that each search reuses storage left by a wider or narrower one.
    /// </summary>
    [Fact]
    public void Whole_vector_expansion_is_the_same_search_as_tube_by_tube()
    {
        var hard = LevelJson.Load(Path.Combine(Repo.LevelsDir, "Hard.json"));
        var rng = new Rng(601);
        var boards = SlowAndPlainHardLevels.Select(no => hard[no - 1].Board)
            .Concat(Enumerable.Range(0, 24).Select(i => Deals.Swapped(rng, 2 + (i % 13), 1 + (i % 2), 4 + (i % 9))))
            .Concat(Enumerable.Range(0, 6).Select(i => Deals.Random(rng, 6 + i, 2, 3 + (i % 2))));
        foreach (var board in boards)
        {
            var whole = Solver.Solve(board, null, allowPruning: true);
            var tubes = Solver.Solve(board, null, allowPruning: true, allowVector: false);
            Assert.True(
                whole.Status == tubes.Status && whole.StatesExpanded == tubes.StatesExpanded && whole.StatesStored == tubes.StatesStored
                    && whole.Moves.SequenceEqual(tubes.Moves),
                $"{board}: vector {whole.Status} {whole.OptimalLength} in {whole.StatesExpanded}/{whole.StatesStored}, "
                    + $"tube by tube {tubes.Status} {tubes.OptimalLength} in {tubes.StatesExpanded}/{tubes.StatesStored}");
        }
    }

    [Fact]
    public void Moves_use_the_callers_tube_order()
    {
        var rng = new Rng(305);
        var board = Deals.Random(rng, 10, 2);
        for (var i = 0; i < 5; i++)
        {
            var shuffled = Deals.Permute(board, rng);
            var result = Solver.Solve(shuffled);
            Assert.Equal(Solver.Solve(board).OptimalLength, result.OptimalLength);
            CheckSolution(shuffled, result, $"permutation {i}");
        }
    }

    [Fact]
    public void Limits_end_the_search_as_unknown()
    {
        var hard = Deals.Random(new Rng(401), 14, 2);
        var byStates = Solver.Solve(hard, SolverLimits.States(50));
        Assert.Equal(SolveStatus.Unknown, byStates.Status);
        Assert.True(byStates.StatesExpanded <= 50);
        Assert.Empty(byStates.Moves);

        // The unsolvable 12-colour deal must explore thousands of positions, so a zero time budget stops it.
        var board = new Board(UnsolvableBoards.Select(row => row.Data.Item2).ElementAt(1));
        var byTime = Solver.Solve(board, new SolverLimits(long.MaxValue, TimeSpan.Zero, long.MaxValue));
        Assert.Equal(SolveStatus.Unknown, byTime.Status);

        var byStored = Solver.Solve(board, new SolverLimits(long.MaxValue, Timeout.InfiniteTimeSpan, 100));
        Assert.Equal(SolveStatus.Unknown, byStored.Status);
    }

    /// <summary>
    /// Positions of every capacity and palette, dealt or part-played: each child the search makes
    /// from a parent, by sliding the two changed tubes into place, by gathering them in one vector
    /// where the processor can, and by updating the parent's kept table, is the child sorted from
    /// scratch with the bound computed from scratch.
    /// </summary>
    [Fact]
    public void Children_built_from_their_parent_match_children_built_from_scratch()
    {
        // Up to 18 tubes: a board as wide as one vector, and wider ones that take the sliding path.
        var deals = Gen.OneOf(BoardGen.Deal, BoardGen.DealOf(Gen.Select(Gen.Int[12, 14], Gen.Int[2, 4], Gen.Const(LevelRules.TubeCapacity))));
        var walked = Gen.Select(deals, Gen.Int[0, 1000].Array[0, 30]).Select((board, choices) =>
        {
            foreach (var choice in choices)
            {
                var moves = board.LegalMoves().ToList();
                if (moves.Count == 0)
                {
                    break;
                }

                board = board.Apply(moves[choice % moves.Count]);
            }

            return board;
        });

        Gen.OneOf(BoardGen.Any, walked).Sample(board =>
        {
            var parent = board.ToCodes();
            TubeCode.Sort(parent);
            var table = Solver.KeptTable(parent);
            var child = new uint[parent.Length];
            for (var from = 0; from < parent.Length; from++)
            {
                for (var to = 0; to < parent.Length; to++)
                {
                    var (source, target) = (parent[from], parent[to]);
                    if (from == to || source == 0
                        || (target != 0 && (TubeCode.Count(target) == board.Capacity || TubeCode.Top(target) != TubeCode.Top(source))))
                    {
                        continue;
                    }

                    var popped = TubeCode.Pop(source);
                    var pushed = TubeCode.Push(target, TubeCode.Top(source));
                    TubeCode.Replace(parent, child, from, popped, to, pushed);
                    var expected = (uint[])parent.Clone();
                    expected[from] = popped;
                    expected[to] = pushed;
                    TubeCode.Sort(expected);
                    Assert.Equal(expected, child);
                    if (TubeCode.CanReplaceInVector(parent.Length))
                    {
                        var lanes = new uint[TubeCode.VectorWidth];
                        Array.Fill(lanes, TubeCode.Padding);
                        parent.CopyTo(lanes, 0);
                        var made = new uint[TubeCode.VectorWidth];
                        TubeCode.Replace(Vector512.Create(lanes), from, popped, to, pushed).CopyTo(made);
                        Assert.Equal(expected, made[..parent.Length]);
                        Assert.All(made[parent.Length..], lane => Assert.Equal(TubeCode.Padding, lane));
                    }

                    Assert.Equal(Solver.KeptTable(child), Solver.KeptTable(table, child, source, popped, target, pushed));
                }
            }
        }, iter: 3000);
    }

    private static void CheckSolution(Board board, SolveResult result, string what)
    {
        if (result.Status != SolveStatus.Solved)
        {
            return;
        }

        var current = board;
        foreach (var move in result.Moves)
        {
            Assert.True(current.CanMove(move), $"{what}: illegal move {move} on {current}");
            current = current.Apply(move);
        }

        Assert.True(current.IsWon, $"{what}: path ends on {current}");
        Assert.True(Solver.LowerBound(board) <= result.OptimalLength,
            $"{what}: lower bound {Solver.LowerBound(board)} above optimum {result.OptimalLength} on {board}");
    }
}
