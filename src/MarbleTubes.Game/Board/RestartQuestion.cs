using System.Globalization;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Text;

namespace MarbleTubes.Game.Board;

/// <summary>
/// A restart throws the moves on the board away: with more than <see cref="AsksAfterMoves"/> of them
/// it asks first, in the pop-up's confirmation form; with fewer it restarts at once.
/// </summary>
public static class RestartQuestion
{
    public const int AsksAfterMoves = 10;

    public const string Title = "Restart level?";

    public static void Ask(GameText text, int moves, Action restart)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(restart);
        if (moves <= AsksAfterMoves || SharedUIManager.PopUpPanel is not { } popUp)
        {
            restart();
            return;
        }

        var count = moves.ToString(CultureInfo.InvariantCulture);
        popUp.ShowAsConfirmation(text.Get("restart.title"), text.Format("restart.message", ("moves", count)), yes =>
        {
            if (yes)
            {
                restart();
            }
        });
    }
}
