using System.Numerics;

namespace MarbleTubes.Engine.Input;

public enum InputEventKind
{
    PointerDown,
    PointerUp,
    PointerMove,
    SecondaryDown,
    Wheel,
    KeyDown,
    Focus,
}

/// <summary>
/// One thing the player did, as a backend saw it. Pointer positions are viewport pixels (origin
/// top-left); <see cref="Value"/> is the wheel delta; <see cref="Flag"/> the new focus state.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Vector2 Position = default, Key Key = Key.None, float Value = 0f, bool Flag = false)
{
    public static InputEvent Down(Vector2 p) => new(InputEventKind.PointerDown, p);
    public static InputEvent Up(Vector2 p) => new(InputEventKind.PointerUp, p);
    public static InputEvent Move(Vector2 p) => new(InputEventKind.PointerMove, p);
    public static InputEvent SecondaryPress(Vector2 p) => new(InputEventKind.SecondaryDown, p);
    public static InputEvent KeyPress(Key k) => new(InputEventKind.KeyDown, Key: k);
    public static InputEvent FocusChanged(bool focused) => new(InputEventKind.Focus, Flag: focused);
    public static InputEvent WheelMoved(Vector2 p, float delta) => new(InputEventKind.Wheel, p, Value: delta);
}
