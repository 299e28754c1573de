using System.Numerics;
using MarbleTubes.Engine.Input;
namespace MarbleTubes.Engine.Automation;

public enum ScriptAction
{
    Tap,
    Drag,
    Move,
    RightClick,
    Key,
    Focus,
    Dump,
    Screenshot,
    Window,
    Quit,
}

/// <summary>One line of an automation script: at frame <see cref="Frame"/>, do <see cref="Action"/>.</summary>
public sealed record ScriptCommand(int Frame, ScriptAction Action, int Line)
{
    public Vector2 Point { get; init; }

    /// <summary>Where a drag ends.</summary>
    public Vector2 To { get; init; }

    /// <summary>How many frames a drag's pointer takes from <see cref="Point"/> to <see cref="To"/>; it is released in the last.</summary>
    public int Frames { get; init; }
    /// <summary>The viewport size a <c>window</c> command asks for, pixels.</summary>
    public (int Width, int Height) Size { get; init; }
    public Key Key { get; init; }
    public bool Focus { get; init; }
    public string Path { get; init; } = "";
}

/// <summary>A script line that cannot be understood; the message names the line.</summary>
public sealed class ScriptException(string message) : Exception(message);
