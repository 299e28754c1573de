/*
 * Finds a shortest solution by expanding positions in the order they were discovered. The store
 * gives each distinct position an id, and the ids double as the queue: the loop walks them upward
 * while new children join at the end. Two lists indexed by id hold each position's parent and the
 * move that made it, and a solution is read back through them.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace MarbleTubes.Levels.Solving;

/// <summary>
/// Plain breadth-first search: tubes kept in board order, every legal move tried, no lower bound.
/// It is the yardstick the optimal solver is measured against and a second opinion in tests.
/// </summary>
public static class BreadthFirstSearch
{
    /// <summary>Shortest solution, or Unknown once <paramref name="maxExpanded"/> positions have been expanded.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static SolveResult Solve(Board board, long maxExpanded)
    {
        ArgumentNullException.ThrowIfNull(board);
        var clock = Stopwatch.StartNew();
        if (board.IsWon)
        {
            return new SolveResult(SolveStatus.Solved, [], 0, 1, clock.Elapsed, "already won");
        }

        var width = board.TubeCount;
        var capacity = board.Capacity;
        var store = new StateStore(width);
        var parent = new List<int>();
        var via = new List<Move>();
        // The start must take id 0 so that both lists line up with the store; parent -1 marks the
        // root, and its move is never read.
        store.FindOrAdd(board.ToCodes(), out _);
        parent.Add(-1);
        via.Add(default);

        var child = new uint[width];
        var state = new uint[width]; // a copy: adding children may move the store's arena
        long expanded = 0;
        for (var id = 0; id < store.Count; id++)
        {
            if (expanded == maxExpanded)
            {
                return new SolveResult(SolveStatus.Unknown, [], expanded, store.Count, clock.Elapsed,
                    $"stopped after {maxExpanded:N0} expanded states");
            }

            expanded++;
            store.Get(id).CopyTo(state);
            for (var from = 0; from < width; from++)
            {
                if (state[from] == 0)
                {
                    continue;
                }

                var top = TubeCode.Top(state[from]);
                for (var to = 0; to < width; to++)
                {
                    var target = state[to];
                    // An empty tube takes any colour; otherwise the target needs room and a
                    // matching top ball.
                    if (to == from || (target != 0 && (TubeCode.Count(target) == capacity || TubeCode.Top(target) != top)))
                    {
                        continue;
                    }

                    state.CopyTo(child, 0);
                    child[from] = TubeCode.Pop(state[from]);
                    child[to] = TubeCode.Push(target, top);
                    var next = store.FindOrAdd(child, out var added);
                    // A known position was already reached in no more moves, so skipping it loses
                    // nothing, and the lists grow only with new ids.
                    if (!added)
                    {
                        continue;
                    }

                    parent.Add(id);
                    via.Add(new Move(from, to));
                    // Ids are made in order of depth, so the first win found is already shortest.
                    if (TubeCode.IsWon(child))
                    {
                        var moves = new List<Move>();
                        // With parents [-1, 0, 0, 1] and a win at id 3, this collects via[3], then
                        // via[1], and stops at the root.
                        for (var at = next; parent[at] >= 0; at = parent[at])
                        {
                            moves.Add(via[at]);
                        }

                        moves.Reverse();
                        return new SolveResult(SolveStatus.Solved, moves, expanded, store.Count, clock.Elapsed, "optimal");
                    }
                }
            }
        }

        return new SolveResult(SolveStatus.Unsolvable, [], expanded, store.Count, clock.Elapsed,
            $"all {store.Count:N0} reachable positions explored");
    }
}
