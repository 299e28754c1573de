using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Text;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Board;

/// <summary>Which level the game scene opens on from what the menu (or the command line) handed it, and whether it can be shown.</summary>
internal static class ChosenLevel
{
    /// <summary>
    /// A hand-over without a board names its level by number (0 = the next open level), which is
    /// how the game is opened straight into a level from the command line.
    /// </summary>
    public static Level Resolve(LoadGameData data)
    {
        if (data.Daily is { } day)
        {
            return data.Level is { Board.TubeCount: > 0 } dealt ? dealt : DailyPuzzle.For(day);
        }

        if (!data.IsByNumber || !ResourceManager.HasMode(data.GameMode))
        {
            return data.Level ?? Level.Empty;
        }

        return data.Level.No > 0 ? ResourceManager.GetLevel(data.GameMode, data.Level.No) : ResourceManager.GetLevel(data.GameMode);
    }

    /// <summary>What the player is told instead of a board (a mode that did not load, a mode played to its end), or null to show it.</summary>
    public static string? WhyNotShown(GameText text, GameMode mode, Level level, DateOnly? daily, string? code = null)
    {
        if (daily is not null || code is not null)
        {
            return null;
        }

        if (!ResourceManager.HasMode(mode))
        {
            return ResourceManager.UnavailableMessage(text, mode);
        }

        return level.Board.TubeCount == 0 ? text.Format("level.allSolved", ("mode", text.ModeName(mode))) : null;
    }
}
