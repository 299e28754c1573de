using MarbleTubes.Game.Text;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>The numbered levels of one mode, in order, with the player's progress through them.</summary>
public sealed class ModeSource(GameMode mode) : BoardSource
{
    public override string Name => mode.ToString();

    public override string Caption(GameText text) => text.ModeName(mode);

    public override GameMode? Mode => mode;

    public override string? SkipRefusal => null;

    public override string BarTitle(GameText text, Level level) => LevelTitle(text, level);

    public override string CompleteTitle(GameText text, Level level) => LevelTitle(text, level);

    // A new player starts in the table's first mode, so its first level is where the tip is needed.
    public override bool ShowsFirstLevelTip(Level level) => level.No == 1 && mode == ResourceManager.Modes.First;

    public override LoadGameData? NextBoard(Level won, bool again)
    {
        var next = again ? won.No : won.No + 1;
        return ResourceManager.HasMode(mode) && ResourceManager.HasLevel(mode, next) ? new LoadGameData(mode, ResourceManager.GetLevel(mode, next)) : null;
    }
}
