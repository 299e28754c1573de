using System.Globalization;
using MarbleTubes.Game.Screens.Shared;

namespace MarbleTubes.Game.Board;

/// <summary>
/// A restart throws the moves on the board away: with more than <see cref="AsksAfterMoves"/> of them
/// it asks first, in the pop-up's confirmation form; with fewer it restarts at once.
/// </summary>
public static class RestartQuestion
{
    public const int AsksAfterMoves = 10;

    public const string Title = "Restart level?";

    public static void Ask(int moves, Action restart)
    {
        ArgumentNullException.ThrowIfNull(restart);
        if (moves <= AsksAfterMoves || SharedUIManager.PopUpPanel is not { } popUp)
        {
            restart();
            return;
        }

        var count = moves.ToString(CultureInfo.InvariantCulture);
        popUp.ShowAsConfirmation(Title, $"Start again from the beginning?\nYour {count} moves will be lost.", yes =>
        {
            if (yes)
            {
                restart();
            }
        });
    }
}
