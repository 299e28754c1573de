using MarbleTubes.Game.Text;
using Level = MarbleTubes.Levels.Level;
namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>
/// Where the board in play comes from: a numbered level of a mode, or the day's puzzle. The screens
/// ask it what differs between the two (titles, whether skip applies, what follows a
/// win) rather than asking which one is in play.
/// </summary>
public abstract class BoardSource
{
    /// <summary>The name the dump gives it: the mode's, or "Daily".</summary>
    public abstract string Name { get; }

    /// <summary>The line under the game screen's title.</summary>
    public abstract string Caption(GameText text);

    /// <summary>The mode dealing the boards; null for a source outside the modes, whose end offers no next mode.</summary>
    public abstract GameMode? Mode { get; }

    /// <summary>The text key of why skip is refused here, or null where a rewarded video may skip the board.</summary>
    public abstract string? SkipRefusal { get; }

    /// <summary>The title over the board while it is played.</summary>
    public abstract string BarTitle(GameText text, Level level);

    /// <summary>The title of the panel that celebrates the win.</summary>
    public abstract string CompleteTitle(GameText text, Level level);

    /// <summary>Whether the first level's tip (how to move a ball) belongs on this board.</summary>
    public virtual bool ShowsFirstLevelTip(Level level) => false;

    /// <summary>
    /// What to play once <paramref name="won"/> is over: the same board again when
    /// <paramref name="again"/> (the tutorial's board comes back as the real one), else the next one;
    /// null when the source has no more.
    /// </summary>
    public abstract LoadGameData? NextBoard(Level won, bool again);

    protected static string LevelTitle(GameText text, Level level) => text.Format("level.title", ("level", level.No));
}
