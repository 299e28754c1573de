using System.Runtime.InteropServices;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Checks, before raylib is asked for a window, that one can be had. The shipped library does not
/// stop when GLFW fails to start: InitWindow goes on to set up OpenGL through null function pointers
/// and the process dies inside it, too early for IsWindowReady to say anything. Its Linux build
/// speaks X11 with GLX only, so that is what we look for there.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window should open, else why not.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set, and this build reaches Wayland only through XWayland";
        }

        // Both stay loaded: GLFW opens the same libraries a moment later anyway.
        if (!NativeLibrary.TryLoad("libGL.so.1", out _))
        {
            return "OpenGL (libGL.so.1) is not installed";
        }

        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            return "libX11.so.6 is not installed";
        }

        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        var query = (delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
        var connection = open(null);
        if (connection == 0)
        {
            return $"cannot connect to X display {display}";
        }

        try
        {
            int opcode, firstEvent, firstError;
            fixed (byte* name = "GLX\0"u8)
            {
                return query(connection, name, &opcode, &firstEvent, &firstError) == 0
                    ? $"X display {display} has no OpenGL (GLX) support"
                    : null;
            }
        }
        finally
        {
            close(connection);
        }
    }
}
