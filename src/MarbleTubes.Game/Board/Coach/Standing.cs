namespace MarbleTubes.Game.Board.Coach;

/// <summary>
/// Where the board in play stands: its <see cref="Verdict"/>; for a lost board the fewest undos that
/// give back a position proven winnable (null when none is proven), and whether one more empty tube
/// would make this very position winnable (null where that was not asked: the board is not lost, or
/// has its extra tube already).
/// </summary>
public sealed record Standing(Verdict Verdict, int? UndosToWinnable, bool? TubeRescues)
{
    public static Standing Unknown { get; } = new(Verdict.Unknown, null, null);
}
