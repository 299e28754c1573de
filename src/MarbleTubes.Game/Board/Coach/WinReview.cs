using MarbleTubes.Levels;

namespace MarbleTubes.Game.Board.Coach;

/// <summary>
/// A win looked at again: a shortest solution from the level's start (<see cref="Best"/>), the fewest
/// moves left from each position the win went through (<see cref="Distances"/>, the start first), and
/// the first move that did not bring the win one move nearer: the move m (counted from 1) after which
/// the fewest moves left is not one less than before it, which cost d(after) − d(before) + 1 moves.
/// </summary>
public sealed record WinReview(IReadOnlyList<Move> Best, IReadOnlyList<int> Distances, int? FirstCostlyMove, int Cost)
{
    public int BestLength => Best.Count;
}
