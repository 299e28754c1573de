namespace MarbleTubes.Game.Board.Coach;

/// <summary>Whether a position can still be won, as far as the solver could tell within its budget.</summary>
public enum Verdict
{
    /// <summary>Not decided (not asked yet, or the budget ran out): nothing is said to the player.</summary>
    Unknown,

    /// <summary>A win was found from it.</summary>
    Winnable,

    /// <summary>Proved: every way on from it ends without a win.</summary>
    Lost,
}
