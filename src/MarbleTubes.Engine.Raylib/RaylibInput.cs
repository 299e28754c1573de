using System.Numerics;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// What the player did between two frames, gathered at every poll: keys, the pointer mapped from
/// window screen units to viewport pixels through the frame's fit in the window, the wheel, focus and
/// a close request. Raylib keeps only the latest state and clears its key queue, wheel delta and even
/// the close request on the next poll, so <see cref="Sample"/> must follow every poll at once.
/// </summary>
internal sealed class RaylibInput
{
    private const int InitialPendingCapacity = 64;

    private InputEvent[] _pending = new InputEvent[InitialPendingCapacity];
    private int _pendingCount;
    private bool _focused;
    private bool _pointerDown;
    private Vector2 _pointer;
    private bool _pointerKnown;

    /// <param name="focused">Whether the window has the focus as input starts, so only a change of it is reported.</param>
    public RaylibInput(bool focused) => _focused = focused;

    public bool CloseRequested { get; private set; }

    /// <summary>Whether the window has the focus, as last reported to the game.</summary>
    public bool Focused => _focused;

    public bool HasPending => _pendingCount > 0;

    /// <summary>
    /// Chains <see cref="GlfwMouseHook"/> in front of raylib, so a press and release inside one poll
    /// are both seen; the hook belongs to the process, and to one window at a time.
    /// </summary>
    public static void HookMouse(Log log)
    {
        if (!GlfwMouseHook.TryInstall(out var reason) && OperatingSystem.IsLinux())
        {
            log.Info($"input: a press and release inside one poll can be missed ({reason})");
        }
    }

    /// <summary>Gives raylib its mouse callback back; before the window closes.</summary>
    public static void UnhookMouse() => GlfwMouseHook.Uninstall();

    /// <summary>Hands everything gathered since the last call to the engine.</summary>
    public void MoveInto(InputQueue input)
    {
        for (var i = 0; i < _pendingCount; i++)
        {
            input.Enqueue(_pending[i]);
        }

        _pendingCount = 0;
    }

    /// <summary>Reads everything the poll just delivered; <paramref name="box"/> is the frame's fit in the window now.</summary>
    public void Sample(in Letterbox box)
    {
        if (RL.WindowShouldClose())
        {
            CloseRequested = true;
        }

        // Some window managers leave a minimised window focused; to the game it is gone all the same.
        var focused = RL.IsWindowFocused() && !RL.IsWindowMinimized();
        if (focused != _focused)
        {
            _focused = focused;
            Add(InputEvent.FocusChanged(focused));
        }

        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib((KeyboardKey)code);
            if (key != Key.None)
            {
                Add(InputEvent.KeyPress(key));
            }
        }

        if (GlfwMouseHook.IsInstalled)
        {
            foreach (var press in GlfwMouseHook.Pending)
            {
                MovePointer(box, press.Screen);
                SetPointerDown(press.Down);
            }

            GlfwMouseHook.Clear();
        }

        MovePointer(box, RL.GetMousePosition());

        // Without the hook this is how presses are seen at all; with it, this still picks up injected
        // automation events, which change raylib's state without going through GLFW.
        SetPointerDown(RL.IsMouseButtonDown(MouseButton.Left));
        if (RL.IsMouseButtonPressed(MouseButton.Right) && _pointerKnown)
        {
            Add(InputEvent.SecondaryPress(_pointer));
        }

        var wheel = RL.GetMouseWheelMoveV();
        var delta = MathF.Abs(wheel.Y) >= MathF.Abs(wheel.X) ? wheel.Y : wheel.X;
        if (delta != 0)
        {
            Add(InputEvent.WheelMoved(_pointer, delta));
        }
    }

    /// <summary>
    /// Pointer events gathered while the frame was still shown fitted into the window were mapped for
    /// that fit; the frame they reach is laid out for the new one, so they follow the spot on screen.
    /// </summary>
    public void Remap(in Letterbox before, in Letterbox after)
    {
        if (before == after || !before.IsVisible || !after.IsVisible)
        {
            return;
        }

        for (var i = 0; i < _pendingCount; i++)
        {
            ref var e = ref _pending[i];
            if (e.Kind is not (InputEventKind.KeyDown or InputEventKind.Focus))
            {
                e = e with { Position = after.ToViewport(before.ToScreen(e.Position)) };
            }
        }

        _pointer = after.ToViewport(before.ToScreen(_pointer));
    }

    private void MovePointer(in Letterbox box, Vector2 screen)
    {
        if (!box.IsVisible)
        {
            return;
        }

        // Compared in viewport pixels, so a resize under a still mouse reports where it now points.
        var pointer = box.ToViewport(screen);
        if (pointer != _pointer || !_pointerKnown)
        {
            _pointer = pointer;
            _pointerKnown = true;
            Add(InputEvent.Move(pointer));
        }
    }

    private void SetPointerDown(bool down)
    {
        if (down != _pointerDown)
        {
            _pointerDown = down;
            Add(down ? InputEvent.Down(_pointer) : InputEvent.Up(_pointer));
        }
    }

    /// <summary>Queues an event, folding runs of moves and of wheel steps so a long wait between frames stays short.</summary>
    private void Add(in InputEvent e)
    {
        if (_pendingCount > 0)
        {
            ref var last = ref _pending[_pendingCount - 1];
            if (e.Kind == InputEventKind.PointerMove && last.Kind == InputEventKind.PointerMove)
            {
                last = e;
                return;
            }

            if (e.Kind == InputEventKind.Wheel && last.Kind == InputEventKind.Wheel)
            {
                last = InputEvent.WheelMoved(e.Position, last.Value + e.Value);
                return;
            }
        }

        if (_pendingCount == _pending.Length)
        {
            Array.Resize(ref _pending, _pending.Length * 2);
        }

        _pending[_pendingCount++] = e;
    }
}
