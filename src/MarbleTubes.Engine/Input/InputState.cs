using System.Numerics;

namespace MarbleTubes.Engine.Input;

/// <summary>
/// What the player did this frame. Presses count in the frame they are seen; a press and its release
/// arriving together still count as a press, and a second press queued in the same frame waits for
/// the next frame, so no tap is ever lost or merged.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _keysDown = new bool[Enum.GetValues<Key>().Length];
    private readonly List<Key> _keysThisFrame = [];
    private readonly List<Key> _keysConsumed = [];

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public bool IsPointerHeld { get; private set; }

    /// <summary>The secondary (right) button went down this frame; it never starts a tap or a drag.</summary>
    public bool SecondaryPressedThisFrame { get; private set; }
    public float WheelDelta { get; private set; }

    /// <summary>Keys pressed this frame, in the order they were pressed.</summary>
    public IReadOnlyList<Key> KeysThisFrame => _keysThisFrame;

    /// <summary>
    /// Claims this frame's press of <paramref name="key"/> for whoever acted on it: a key that closed
    /// a layer must not also reach what that layer uncovered later in the same frame.
    /// </summary>
    public void ConsumeKey(Key key)
    {
        if (_keysThisFrame.Remove(key))
        {
            _keysConsumed.Add(key);
        }
    }

    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    /// <summary>The focus change seen this frame, if any.</summary>
    public bool? FocusChange { get; private set; }

    /// <summary>Lets the UI claim this frame's press so the world behind it does not also react.</summary>
    public bool PointerConsumed { get; set; }

    /// <summary>Takes this frame's events from <paramref name="queue"/> and keeps the rest for later frames.</summary>
    internal void Gather(InputQueue queue)
    {
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        SecondaryPressedThisFrame = false;
        PointerConsumed = false;
        WheelDelta = 0;
        FocusChange = null;
        foreach (var k in _keysThisFrame)
        {
            _keysDown[(int)k] = false;
        }

        foreach (var k in _keysConsumed)
        {
            _keysDown[(int)k] = false;
        }

        _keysThisFrame.Clear();
        _keysConsumed.Clear();

        var taken = 0;
        for (; taken < queue.Count; taken++)
        {
            ref readonly var e = ref queue[taken];
            if ((e.Kind == InputEventKind.PointerDown && PointerPressedThisFrame) ||
                (e.Kind == InputEventKind.Focus && FocusChange is not null))
            {
                break;
            }

            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    PointerPressedThisFrame = true;
                    IsPointerHeld = true;
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerUp:
                    PointerReleasedThisFrame = true;
                    IsPointerHeld = false;
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.SecondaryDown:
                    SecondaryPressedThisFrame = true;
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.Wheel:
                    WheelDelta += e.Value;
                    PointerPosition = e.Position;
                    break;
                case InputEventKind.KeyDown:
                    if (!_keysDown[(int)e.Key])
                    {
                        _keysDown[(int)e.Key] = true;
                        _keysThisFrame.Add(e.Key);
                    }

                    break;
                case InputEventKind.Focus:
                    FocusChange = e.Flag;
                    break;
            }
        }

        queue.RemoveFirst(taken);
    }
}
