using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Screens.Making;

/// <summary>The title's way into the boards players make and trade: play a code, make a puzzle, my puzzles.</summary>
public sealed class MakingMenu : Component
{
    public PlayCodePanel? _playCode;
    public EditorPanel? _editor;
    public MyPuzzlesPanel? _myPuzzles;

    public void OnClickPlayCode() => _playCode?.Open();

    public void OnClickMakePuzzle() => _editor?.Open();

    public void OnClickMyPuzzles() => _myPuzzles?.Open();
}
