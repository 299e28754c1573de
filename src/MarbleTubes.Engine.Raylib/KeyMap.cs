using MarbleTubes.Engine.Input;
using Raylib_cs;
namespace MarbleTubes.Engine.Raylib;

/// <summary>Raylib's key codes to the engine's keys; anything the game has no name for maps to <see cref="Key.None"/>.</summary>
internal static class KeyMap
{
    public static Key FromRaylib(KeyboardKey key)
    {
        if (key is >= KeyboardKey.A and <= KeyboardKey.Z)
        {
            return Key.A + (key - KeyboardKey.A);
        }

        if (key is >= KeyboardKey.Zero and <= KeyboardKey.Nine)
        {
            return Key.Digit0 + (key - KeyboardKey.Zero);
        }

        // The keypad digits mean the same to a puzzle as the row above the letters.
        if (key is >= KeyboardKey.Kp0 and <= KeyboardKey.Kp9)
        {
            return Key.Digit0 + (key - KeyboardKey.Kp0);
        }

        if (key is >= KeyboardKey.F1 and <= KeyboardKey.F12)
        {
            return Key.F1 + (key - KeyboardKey.F1);
        }

        return key switch
        {
            KeyboardKey.Escape => Key.Escape,

            // Android's back button arrives under its own code; the game treats it like Esc.
            KeyboardKey.Back => Key.Escape,
            KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
            KeyboardKey.Space => Key.Space,
            KeyboardKey.Backspace => Key.Backspace,
            KeyboardKey.Tab => Key.Tab,
            KeyboardKey.Left => Key.Left,
            KeyboardKey.Right => Key.Right,
            KeyboardKey.Up => Key.Up,
            KeyboardKey.Down => Key.Down,
            _ => Key.None,
        };
    }
}
