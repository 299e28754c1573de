using System.Runtime.InteropServices;

namespace MarbleTubes.Bench;

/// <summary>
/// The GL's own wait for everything drawn so far. A software GL rasterises in worker threads once a
/// batch is flushed, and only the swap waits for them; a draw figure without this wait would hold
/// the submission alone and leave the pixels' cost in the swap.
/// </summary>
internal static unsafe class GlFinish
{
    private static readonly delegate* unmanaged<void> Finish = Load();

    /// <summary>False where no GL library could be found: draw figures then hold the submission alone.</summary>
    public static bool Available => Finish != null;

    /// <summary>Waits for the current context's drawing; a GL context must be current on this thread.</summary>
    public static void Wait()
    {
        if (Finish != null)
        {
            Finish();
        }
    }

    private static delegate* unmanaged<void> Load()
    {
        var name = OperatingSystem.IsWindows() ? "opengl32.dll" : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        return NativeLibrary.TryLoad(name, out var gl) && NativeLibrary.TryGetExport(gl, "glFinish", out var finish)
            ? (delegate* unmanaged<void>)finish
            : null;
    }
}
