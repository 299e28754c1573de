using System.Runtime.InteropServices;

namespace MarbleTubes.Bench;

/// <summary>
/// Keeps one connection to the X server open for the whole run. A bare Xvfb resets itself each time
/// its last client leaves; a window opened during that reset fails to connect, and every child
/// process would otherwise start against a freshly reset server. A desktop always has other clients,
/// so holding one is also the truer picture.
/// </summary>
internal sealed unsafe class DisplayHold : IDisposable
{
    private readonly nint _library;
    private nint _connection;

    private DisplayHold(nint library, nint connection)
    {
        _library = library;
        _connection = connection;
    }

    /// <summary>A held connection, or null where there is no X display to hold.</summary>
    public static DisplayHold? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
            !NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return null;
        }

        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var connection = open(null);
        return connection == 0 ? null : new DisplayHold(x11, connection);
    }

    public void Dispose()
    {
        if (_connection == 0)
        {
            return;
        }

        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(_library, "XCloseDisplay");
        close(_connection);
        _connection = 0;
    }
}
