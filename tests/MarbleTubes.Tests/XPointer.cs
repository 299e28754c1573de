using System.Runtime.InteropServices;

namespace MarbleTubes.Tests;

/// <summary>
/// A left click delivered to a game's window by the X server, as a player's click is: it reaches
/// GLFW's event loop, raylib's cursor and button state, and the backend's mapping from window units
/// to viewport pixels. The events go to the window of the given process itself, so another game's
/// window stacked above it on a shared display cannot take them. Null from <see cref="Open"/>
/// where there is no X display to talk to.
/// </summary>
internal sealed partial class XPointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const int MotionNotify = 6;
    private const int ButtonPress = 4;
    private const int ButtonRelease = 5;
    private const nint PointerMotionMask = 1 << 6;
    private const nint ButtonPressMask = 1 << 2;
    private const nint ButtonReleaseMask = 1 << 3;
    private const nuint AnyPropertyType = 0;
    private readonly nint _display;

    private XPointer(nint display) => _display = display;

    /// <summary>A connection to <paramref name="name"/> (":1"), or to DISPLAY when null.</summary>
    public static XPointer? Open(string? name = null)
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name ?? Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(name);
            return display == 0 ? null : new XPointer(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) of process <paramref name="pid"/>'s window, presses and releases; false when it has no window.</summary>
    public bool Click(int pid, int x, int y)
    {
        var root = XDefaultRootWindow(_display);
        var window = Find(root, XInternAtom(_display, "_NET_WM_PID", 0), pid, 0);
        if (window == 0 || XTranslateCoordinates(_display, window, root, x, y, out var rootX, out var rootY, out _) == 0)
        {
            return false;
        }

        // Apart, not in one burst: the game must see the pointer arrive, the press, then the release.
        var sent = Send(window, root, MotionNotify, PointerMotionMask, x, y, rootX, rootY, 0);
        Thread.Sleep(100);
        sent &= Send(window, root, ButtonPress, ButtonPressMask, x, y, rootX, rootY, 1);
        Thread.Sleep(100);
        sent &= Send(window, root, ButtonRelease, ButtonReleaseMask, x, y, rootX, rootY, 1);
        return sent;
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    private bool Send(nuint window, nuint root, int type, nint mask, int x, int y, int rootX, int rootY, uint button)
    {
        var e = new PointerEvent
        {
            Type = type,
            SendEvent = 1,
            Display = _display,
            Window = window,
            Root = root,
            X = x,
            Y = y,
            XRoot = rootX,
            YRoot = rootY,
            State = type == ButtonRelease ? 1u << 8 : 0, // Button1Mask: the button was down until this release
            Detail = button,
            SameScreen = 1,
        };
        var ok = XSendEvent(_display, window, 0, mask, ref e) != 0;
        _ = XFlush(_display);
        return ok;
    }

    /// <summary>The window (searched a few levels down from <paramref name="window"/>) whose _NET_WM_PID is <paramref name="pid"/>.</summary>
    private nuint Find(nuint window, nuint pidAtom, int pid, int depth)
    {
        if (XGetWindowProperty(_display, window, pidAtom, 0, 1, 0, AnyPropertyType, out _, out var format, out var items, out _, out var data) == 0 && data != 0)
        {
            var owner = format == 32 && items == 1 ? Marshal.ReadInt64(data) : -1;
            _ = XFree(data);
            if (owner == pid)
            {
                return window;
            }
        }

        if (depth > 3 || XQueryTree(_display, window, out _, out _, out var children, out var count) == 0)
        {
            return 0;
        }

        try
        {
            for (var i = 0; i < count; i++)
            {
                var child = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (Find(child, pidAtom, pid, depth + 1) is var hit and not 0)
                {
                    return hit;
                }
            }
        }
        finally
        {
            if (children != 0)
            {
                _ = XFree(children);
            }
        }

        return 0;
    }

    /// <summary>XButtonEvent and XMotionEvent share this layout (64-bit); XEvent pads every event to 24 longs.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct PointerEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public nint Display;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint Root;
        [FieldOffset(64)] public int X;
        [FieldOffset(68)] public int Y;
        [FieldOffset(72)] public int XRoot;
        [FieldOffset(76)] public int YRoot;
        [FieldOffset(80)] public uint State;
        [FieldOffset(84)] public uint Detail;
        [FieldOffset(88)] public int SameScreen;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(nint display, nuint source, nuint destination, int x, int y, out int destX, out int destY, out nuint child);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref PointerEvent e);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);
}
