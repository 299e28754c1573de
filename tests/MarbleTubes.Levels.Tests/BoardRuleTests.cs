/*
 * Compares Board with a second, plainly written form of the move rule on random positions.
 * BoardGen.Any supplies arbitrary positions for single moves and for the canonical key, and
 * BoardGen.Deal supplies dealt ones for whole runs of play. Apply returns a new board, so the
 * tests can compare the position before a move with the one after it.
 */
using CsCheck;

namespace MarbleTubes.Levels.Tests;

/// <summary>The move rule on generated positions, against the rule as the player reads it.</summary>
public class BoardRuleTests
{
    [Fact]
    public void A_move_takes_the_top_ball_onto_an_empty_tube_or_its_own_colour_and_nothing_else_changes() =>
        Gen.Select(BoardGen.Any, Gen.Int[0, 9], Gen.Int[0, 9]).Sample((board, from, to) =>
        {
            // The indices run from 0 to 9 while a board has 1 to 10 tubes, so some lie outside it.
            // This test must come first, since the calls below need valid indices.
            var inRange = from < board.TubeCount && to < board.TubeCount;
            var allowed = inRange && from != to && board.CountOf(from) > 0 &&
                (board.CountOf(to) == 0 || (!board.IsFull(to) && board.TopOf(to) == board.TopOf(from)));
            Assert.Equal(allowed, board.CanMove(from, to));
            if (!allowed)
            {
                Assert.Throws<InvalidOperationException>(() => board.Apply(from, to));
                return;
            }

            var after = board.Apply(from, to);
            // A tube is listed from the bottom up: the source loses its last entry and the target
            // gains it at the end.
            Assert.Equal(board.Tube(from)[..^1], after.Tube(from));
            Assert.Equal([.. board.Tube(to), board.TopOf(from)], after.Tube(to));
            for (var t = 0; t < board.TubeCount; t++)
            {
                if (t != from && t != to)
                {
                    Assert.Equal(board.Tube(t), after.Tube(t));
                }
            }
        }, iter: 5000);

    [Fact]
    public void Play_keeps_every_ball_and_the_listed_moves_are_the_allowed_ones() =>
        Gen.Select(BoardGen.Deal, Gen.Int[0, 1000].Array[0, 40]).Sample((board, choices) =>
        {
            var colours = board.ColorCounts();
            foreach (var choice in choices)
            {
                var moves = board.LegalMoves().ToList();
                var all = from f in Enumerable.Range(0, board.TubeCount) from t in Enumerable.Range(0, board.TubeCount) select new Move(f, t);
                // The sequences are compared in order, so LegalMoves must list by source first and
                // by target within it.
                Assert.Equal(all.Where(board.CanMove), moves);
                if (moves.Count == 0)
                {
                    break;
                }

                // The remainder turns any number into the index of a listed move; the break above
                // keeps the divisor from being zero.
                board = board.Apply(moves[choice % moves.Count]);
                Assert.Equal(colours, board.ColorCounts());
            }
        });

    [Fact]
    public void The_canonical_key_ignores_tube_order() =>
        BoardGen.Any.SelectMany(b => Gen.Shuffle(Enumerable.Range(0, b.TubeCount).ToArray()).Select(order => (b, order))).Sample((board, order) =>
        {
            // The capacity is passed on because generated boards differ in it.
            var permuted = new Board(order.Select(board.Tube), board.Capacity);
            Assert.Equal(board.CanonicalKey, permuted.CanonicalKey);
        });
}
