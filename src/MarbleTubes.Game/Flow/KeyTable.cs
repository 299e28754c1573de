using MarbleTubes.Engine.Input;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// Every key the game answers: the key, its action and the state it works in (none: in every
/// state). The keyboards of the board and the menu and the screenshot read it, the README's
/// "Controls" lists it (a test holds the two together), and no key does two things in one state:
/// <code>
/// Playing   1–9, 0 pick tube 1–10 · arrows move the cursor · Space, Enter lift or drop there
///           U undo · R restart · H hint · Esc pause · B colour symbols · N tube numbers
/// Paused    Esc resume
/// Menu      Enter, Space play · Esc back · B colour symbols
/// any       C screenshot
/// </code>
/// </summary>
public static class KeyTable
{
    public static readonly IReadOnlyList<(Key Key, KeyAction Action, FlowState? State)> Rows =
    [
        (Key.Digit1, KeyAction.PickTube, FlowState.Playing),
        (Key.Digit2, KeyAction.PickTube, FlowState.Playing),
        (Key.Digit3, KeyAction.PickTube, FlowState.Playing),
        (Key.Digit4, KeyAction.PickTube, FlowState.Playing),
        (Key.Digit5, KeyAction.PickTube, FlowState.Playing),
        (Key.Digit6, KeyAction.PickTube, FlowState.Playing),
        (Key.Digit7, KeyAction.PickTube, FlowState.Playing),
        (Key.Digit8, KeyAction.PickTube, FlowState.Playing),
        (Key.Digit9, KeyAction.PickTube, FlowState.Playing),
        (Key.Digit0, KeyAction.PickTube, FlowState.Playing),
        (Key.Left, KeyAction.MoveCursor, FlowState.Playing),
        (Key.Right, KeyAction.MoveCursor, FlowState.Playing),
        (Key.Up, KeyAction.MoveCursor, FlowState.Playing),
        (Key.Down, KeyAction.MoveCursor, FlowState.Playing),
        (Key.Space, KeyAction.PressCursor, FlowState.Playing),
        (Key.Enter, KeyAction.PressCursor, FlowState.Playing),
        (Key.U, KeyAction.Undo, FlowState.Playing),
        (Key.R, KeyAction.Restart, FlowState.Playing),
        (Key.H, KeyAction.Hint, FlowState.Playing),
        (Key.Escape, KeyAction.Pause, FlowState.Playing),
        (Key.B, KeyAction.Symbols, FlowState.Playing),
        (Key.N, KeyAction.TubeNumbers, FlowState.Playing),
        (Key.Escape, KeyAction.Resume, FlowState.Paused),
        (Key.Enter, KeyAction.Play, FlowState.Menu),
        (Key.Space, KeyAction.Play, FlowState.Menu),
        (Key.Escape, KeyAction.Back, FlowState.Menu),
        (Key.Escape, KeyAction.Back, FlowState.PopUp),
        (Key.B, KeyAction.Symbols, FlowState.Menu),
        (Key.C, KeyAction.Screenshot, null),
    ];

    /// <summary>What <paramref name="key"/> does in <paramref name="state"/>, or null when it does nothing there.</summary>
    public static KeyAction? ActionFor(Key key, FlowState state)
    {
        // Indexed, not foreach: asked for every key pressed, and the table is an interface.
        for (var i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            if (row.Key == key && (row.State is null || row.State == state))
            {
                return row.Action;
            }
        }

        return null;
    }

    /// <summary>The tube a <see cref="KeyAction.PickTube"/> key picks, counted from 0: the digits 1 to 9, then 0 for the tenth.</summary>
    public static int TubeIndex(Key key) => key == Key.Digit0 ? 9 : key - Key.Digit1;

    /// <summary>Whether a key that does <paramref name="action"/> in <paramref name="state"/> was pressed in this frame.</summary>
    public static bool Pressed(InputState input, KeyAction action, FlowState state)
    {
        ArgumentNullException.ThrowIfNull(input);
        var keys = input.KeysThisFrame;
        for (var i = 0; i < keys.Count; i++)
        {
            if (ActionFor(keys[i], state) == action)
            {
                return true;
            }
        }

        return false;
    }
}
