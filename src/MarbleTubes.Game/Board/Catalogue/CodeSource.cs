using MarbleTubes.Game.Text;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>
/// A board opened from its code (typed, pasted, given on the command line, or made in the editor):
/// its stars are kept by the code, it has no skip, and after it the player goes back to the title.
/// </summary>
public sealed class CodeSource(string code) : BoardSource
{
    public const string SourceName = "Code";

    public const string NoSkipText = "A shared board cannot be skipped";

    public string Code => code;

    public override string Name => SourceName;

    public override string Caption(GameText text) => text.Get("code.caption");

    public override GameMode? Mode => null;

    // Skipping a board someone made to be argued over would say nothing about it.
    public override string? SkipRefusal => "toast.codeNoSkip";

    public override string BarTitle(GameText text, Level level) => text.Get("code.caption");

    public override string CompleteTitle(GameText text, Level level) => text.Get("code.completeTitle");

    public override LoadGameData? NextBoard(Level won, bool again) => again ? LoadGameData.ForCode(code, won) : null;
}
