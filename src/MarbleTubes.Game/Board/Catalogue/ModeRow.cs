using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>
/// One row of the mode table: the mode, its level file (a path inside the content folder), the line
/// its chooser button shows under the name, the button's colours, and the mode offered once this
/// one is finished (null for none).
/// </summary>
public sealed record ModeRow(GameMode Mode, string Levels, string Detail, Color Face, Color Bottom, GameMode? Next)
{
    /// <summary>The chooser button's object name, which tests and tools find it by.</summary>
    public string ButtonName => Mode.Name + "Button";
}
