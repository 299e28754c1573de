namespace MarbleTubes.Levels.Tests;

public class BoardTests
{
    // Board used by the move table: 0 [0,1]  1 [1]  2 [2,2,2,1] (full)  3 []  4 [0,1,1,1] (full)
    private static readonly Board MoveBoard = Board.Of([0, 1], [1], [2, 2, 2, 1], [], [0, 1, 1, 1]);

    [Theory]
    [InlineData(0, 1, true)]   // same top colour, room left
    [InlineData(1, 0, true)]
    [InlineData(0, 3, true)]   // anything may go to an empty tube
    [InlineData(2, 1, true)]   // from a full tube is fine
    [InlineData(0, 2, false)]  // same top colour but the target is full
    [InlineData(1, 4, false)]
    [InlineData(3, 0, false)]  // nothing to move from an empty tube
    [InlineData(0, 0, false)]  // a tube onto itself
    [InlineData(0, 5, false)]  // out of range
    [InlineData(-1, 0, false)]
    public void Move_rule(int from, int to, bool allowed)
    {
        Assert.Equal(allowed, MoveBoard.CanMove(from, to));
        if (!allowed)
        {
            Assert.Throws<InvalidOperationException>(() => MoveBoard.Apply(from, to));
        }
    }

    [Theory]
    [InlineData(0, true)]   // every 2 there is, and only 2s
    [InlineData(1, false)]  // one colour, but a 0 waits elsewhere
    [InlineData(2, false)]  // mixed
    [InlineData(3, false)]  // empty
    [InlineData(4, true)]   // done without being full: all the 3s there are
    public void A_tube_is_done_when_it_holds_all_of_one_colour_and_nothing_else(int tube, bool done)
    {
        var board = Board.Of([2, 2, 2, 2], [0, 0], [1, 0], [], [3, 3]);
        Assert.Equal(done, board.IsTubeDone(tube));
    }

    [Fact]
    public void Apply_moves_one_ball_and_leaves_the_original_alone()
    {
        var before = MoveBoard.ToString();
        var after = MoveBoard.Apply(2, 1);
        Assert.Equal("[0,1] [1,1] [2,2,2] [] [0,1,1,1]", after.ToString());
        Assert.Equal(before, MoveBoard.ToString());
        Assert.Equal(MoveBoard.LegalMoves().Count(), MoveBoard.LegalMoves().Count(m => MoveBoard.CanMove(m)));
    }

    [Fact]
    public void Undo_takes_back_any_move_even_onto_another_colour()
    {
        foreach (var move in MoveBoard.LegalMoves())
        {
            Assert.Equal(MoveBoard, MoveBoard.Apply(move).Undo(move));
        }

        // The 1 went to the empty tube; the rules would not let it back onto the 0, undo does.
        var moved = Board.Of([0, 1], [2], []).Apply(0, 2);
        Assert.False(moved.CanMove(2, 0));
        Assert.Equal("[0,1] [2] []", moved.Undo(new Move(0, 2)).ToString());
        Assert.Throws<InvalidOperationException>(() => MoveBoard.Undo(new Move(0, 3))); // nothing in the target to take back
        Assert.Throws<InvalidOperationException>(() => MoveBoard.Undo(new Move(2, 1))); // no room in the source
        Assert.Throws<InvalidOperationException>(() => MoveBoard.Undo(new Move(1, 1)));
    }

    public static TheoryData<int[][], bool> WinCases => new()
    {
        { [[0, 0, 0, 0], [1, 1, 1, 1], []], true },
        { [[0, 0], [1], [], []], true },                   // tubes need not be full
        { [[], []], true },
        { [[0, 0], [0, 0], [1, 1, 1, 1]], false },         // one colour in two tubes
        { [[0, 0, 0, 1], [1, 1, 1, 0], []], false },
        { [[2, 2, 2, 2], [3, 3, 3, 3], [2]], false },
    };

    [Theory]
    [MemberData(nameof(WinCases))]
    public void Win_rule(int[][] tubes, bool won) => Assert.Equal(won, new Board(tubes).IsWon);

    [Fact]
    public void Canonical_key_tells_stacking_order_apart()
    {
        // The same balls per tube in another stacking order is another position.
        Assert.NotEqual(Board.Of([0, 1], [1, 0], []).CanonicalKey, Board.Of([1, 0], [1, 0], []).CanonicalKey);
        Assert.NotEqual(Board.Of([0, 1], []).CanonicalKey, Board.Of([0], [1]).CanonicalKey);
    }

    [Theory]
    [InlineData(new[] { 16 }, "colour id 16")]
    [InlineData(new[] { -1 }, "colour id -1")]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, "holds 5 balls")]
    public void Bad_tubes_are_refused_with_the_reason(int[] tube, string reason)
    {
        var error = Assert.Throws<ArgumentException>(() => Board.Of([], tube));
        Assert.Contains("tube 1", error.Message, StringComparison.Ordinal);
        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
    }
}
