using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Sees every left-button press and release as GLFW delivers it, even when both arrive inside one
/// poll. Raylib keeps only the button's latest state, so such a tap (a touchpad tap with drag
/// turned off sends both at once) would leave no trace at all.
///
/// Our callback is chained in front of raylib's through GLFW's own glfwSetMouseButtonCallback
/// (see <see cref="GlfwBinding"/>). Every step is checked (the callback we replace must be
/// raylib's); if anything is off we leave raylib alone and polling alone has to do.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    private static nint _window;
    private static Press[] _presses = new Press[32];
    private static int _count;

    public static bool IsInstalled { get; private set; }

    /// <summary>Left-button changes since the last <see cref="Clear"/>, oldest first, with the cursor where it was then (screen units).</summary>
    public static ReadOnlySpan<Press> Pending => _presses.AsSpan(0, _count);

    public static void Clear() => _count = 0;

    public static bool TryInstall(out string? reason)
    {
        reason = null;
        if (IsInstalled)
        {
            return true;
        }

        return GlfwBinding.TryBind(GlfwBinding.MouseButton, out reason) && Install(out reason);
    }

    /// <summary>Gives raylib its callback back; call before the window closes.</summary>
    public static void Uninstall()
    {
        if (!IsInstalled)
        {
            return;
        }

        GlfwBinding.SetMouseButtonCallback(_window, GlfwBinding.RaylibMouseButtonCallback);
        IsInstalled = false;
        _window = 0;
        _count = 0;
    }

    private static bool Install(out string? reason)
    {
        var window = (nint)RL.GetWindowHandle();
        if (window == 0)
        {
            reason = "no GLFW window";
            return false;
        }

        var previous = GlfwBinding.SetMouseButtonCallback(window, &OnMouseButton);
        if ((nint)previous != (nint)GlfwBinding.RaylibMouseButtonCallback)
        {
            GlfwBinding.SetMouseButtonCallback(window, previous);
            reason = "the window's mouse callback is not raylib's";
            return false;
        }

        _window = window;
        _count = 0;
        IsInstalled = true;
        reason = null;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Raylib's callback still runs so its own state (and gestures) stay right. GLFW sends 1 for a
        // press and 0 for a release; the cursor callback has already run for anything before this.
        GlfwBinding.RaylibMouseButtonCallback(window, button, action, mods);
        if (button != 0 || action is not (0 or 1))
        {
            return;
        }

        if (_count == _presses.Length)
        {
            Array.Resize(ref _presses, _presses.Length * 2);
        }

        _presses[_count++] = new Press(action == 1, RL.GetMousePosition());
    }

    internal readonly record struct Press(bool Down, Vector2 Screen);
}
