namespace MarbleTubes.Game.Flow;

/// <summary>What a key does; which key does it, and where, is <see cref="KeyTable"/>'s.</summary>
public enum KeyAction
{
    PickTube,
    MoveCursor,
    PressCursor,
    Undo,
    Restart,
    Hint,
    Pause,
    Resume,
    Symbols,
    TubeNumbers,
    Play,
    Back,
    Screenshot,
}
