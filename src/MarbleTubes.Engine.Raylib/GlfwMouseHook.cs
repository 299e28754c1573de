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
/// GLFW is linked into raylib without exports, but the Linux build keeps its symbol table, so we
/// look up GLFW's own glfwSetMouseButtonCallback there and chain our callback in front of raylib's.
/// Every step is checked (two exports must agree on the load address, and the callback we replace
/// must be raylib's); if anything is off we leave raylib alone and polling alone has to do.
/// </summary>
internal static unsafe class GlfwMouseHook
{
    internal const string LibraryFile = "libraylib.so";

    private static delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>> _setCallback;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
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

        return ElfSymbols.TryBind(Install, out reason);
    }

    /// <summary>Gives raylib its callback back; call before the window closes.</summary>
    public static void Uninstall()
    {
        if (!IsInstalled)
        {
            return;
        }

        _setCallback(_window, _raylibCallback);
        IsInstalled = false;
        _window = 0;
        _count = 0;
    }

    private static bool Install(out string? reason)
    {
        if (GlfwSymbols.Get() is not { } found)
        {
            reason = $"{LibraryFile} is not mapped into the process";
            return false;
        }

        var (path, symbols) = found;
        if (!found.HasAll("InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "MouseButtonCallback"))
        {
            reason = "the library's symbol table lacks the GLFW entry points";
            return false;
        }

        var handle = NativeLibrary.Load(path);
        try
        {
            var baseA = NativeLibrary.GetExport(handle, "InitWindow") - (nint)symbols["InitWindow"];
            var baseB = NativeLibrary.GetExport(handle, "CloseWindow") - (nint)symbols["CloseWindow"];
            if (baseA != baseB)
            {
                reason = "the symbol table does not match the loaded library";
                return false;
            }

            var window = (nint)RL.GetWindowHandle();
            if (window == 0)
            {
                reason = "no GLFW window";
                return false;
            }

            _setCallback = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(baseA + (nint)symbols["glfwSetMouseButtonCallback"]);
            var expected = baseA + (nint)symbols["MouseButtonCallback"];
            var previous = _setCallback(window, &OnMouseButton);
            if ((nint)previous != expected)
            {
                _setCallback(window, previous);
                reason = "the window's mouse callback is not raylib's";
                return false;
            }

            _raylibCallback = previous;
            _window = window;
            _count = 0;
            IsInstalled = true;
            reason = null;
            return true;
        }
        finally
        {
            // The runtime loaded it first and keeps it loaded; this only drops our extra reference.
            NativeLibrary.Free(handle);
        }
    }

    internal static string? FindLoadedLibrary()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            var slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash >= 0 && line.EndsWith("/" + LibraryFile, StringComparison.Ordinal))
            {
                return line[slash..];
            }
        }

        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        // Raylib's callback still runs so its own state (and gestures) stay right. GLFW sends 1 for a
        // press and 0 for a release; the cursor callback has already run for anything before this.
        _raylibCallback(window, button, action, mods);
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
