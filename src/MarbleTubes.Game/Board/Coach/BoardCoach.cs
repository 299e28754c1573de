using MarbleTubes.Levels;

namespace MarbleTubes.Game.Board.Coach;

/// <summary>
/// The level controller's questions to the solver about the board in play: after every change,
/// whether it can still be won (and if not, how far back a winnable position lies and whether an
/// extra tube would rescue it); after the win, the review. Answers for a board that has changed since
/// are never taken up.
/// </summary>
internal sealed class BoardCoach(SolverService solver, BoardPlay play, Func<bool> gone)
{
    private int _ticket = solver.BoardChanged();
    private Standing? _standing;

    /// <summary>The ticket of the board on screen (see <see cref="SolverService.BoardChanged"/>).</summary>
    public int Ticket => _ticket;

    /// <summary>Where the board on screen stands; unknown while the solver works it out.</summary>
    public Standing Standing => _standing ?? Standing.Unknown;

    /// <summary>The review of the win; null until it is worked out (and when it could not be).</summary>
    public WinReview? Review { get; private set; }

    /// <summary>The review has been asked for and is not back yet.</summary>
    public bool ReviewWorking { get; private set; }

    /// <summary>The board changed: what was known of the old one goes; with <paramref name="ask"/> the new one is asked about.</summary>
    public void BoardChanged(bool ask)
    {
        _ticket = solver.BoardChanged();
        _standing = null;
        if (!ask)
        {
            return;
        }

        var ticket = _ticket;
        solver.AskStanding(play.History(), !play.HasExtraTube, ticket, standing =>
        {
            if (!gone() && ticket == _ticket)
            {
                _standing = standing;
            }
        });
    }

    /// <summary>The board is won: the distances of every position it went through, and a shortest solution to watch.</summary>
    public void ReviewWin()
    {
        ReviewWorking = true;
        IReadOnlyList<Move> played = play.Played;
        solver.AskReview(play.History()[0], played, play.Dealt, review =>
        {
            ReviewWorking = false;
            if (!gone())
            {
                Review = review;
            }
        });
    }
}
