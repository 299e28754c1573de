using System.Runtime.InteropServices;

namespace MarbleTubes.Tests.Support;

/// <summary>
/// A real mouse click on the X display through the XTEST extension, at a point of a named window:
/// the press goes through the window system, GLFW and the backend's mapping from window units to
/// viewport pixels, as a player's would. Null from <see cref="Open"/> where there is no X display or
/// no XTEST.
/// </summary>
internal sealed partial class XPointer : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private readonly nint _display;

    private XPointer(nint display) => _display = display;

    public static XPointer? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(0);
            if (display == 0)
            {
                return null;
            }

            if (XTestQueryExtension(display, out _, out _, out _, out _) == 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            return new XPointer(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Presses and releases the left button at (<paramref name="x"/>, <paramref name="y"/>) of the window titled <paramref name="title"/>; false when no such window is mapped or the server refused the events.</summary>
    public bool Click(string title, int x, int y)
    {
        var root = XDefaultRootWindow(_display);
        var window = Find(root, title, 0);
        if (window == 0 || XTranslateCoordinates(_display, window, root, x, y, out var rootX, out var rootY, out _) == 0)
        {
            return false;
        }

        // Apart, not in one burst: the game must see the pointer arrive, the press, then the release.
        var sent = XTestFakeMotionEvent(_display, -1, rootX, rootY, 0) != 0;
        _ = XFlush(_display);
        Thread.Sleep(100);
        sent &= XTestFakeButtonEvent(_display, 1, 1, 0) != 0;
        _ = XFlush(_display);
        Thread.Sleep(100);
        sent &= XTestFakeButtonEvent(_display, 1, 0, 0) != 0;
        _ = XFlush(_display);
        return sent;
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    private nuint Find(nuint window, string title, int depth)
    {
        if (XFetchName(_display, window, out var name) != 0 && name != 0)
        {
            var found = Marshal.PtrToStringUTF8(name) == title;
            _ = XFree(name);
            if (found)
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
                if (Find(child, title, depth + 1) is var hit and not 0)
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

    [LibraryImport(X11)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(nint display);

    [LibraryImport(X11)]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFetchName(nint display, nuint window, out nint name);

    [LibraryImport(X11)]
    private static partial int XFree(nint data);

    [LibraryImport(X11)]
    private static partial int XTranslateCoordinates(nint display, nuint source, nuint destination, int x, int y, out int destX, out int destY, out nuint child);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(Xtst)]
    private static partial int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
