using System.Runtime.InteropServices;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Tuning of the C allocator that the graphics driver, raylib and the font rasteriser share.
///
/// glibc serves a large block from its heap rather than from a mapping of its own once a block of
/// that size has been freed (its threshold for mapping follows the largest freed block). Opening
/// the window frees several large blocks (the glyph atlases as they are built, the driver's scratch),
/// so the large blocks of the start that follow land in the heap, and what is freed there stays
/// resident for the whole run: about 11 MB of a window's memory. So the start keeps large blocks
/// mapped (glibc's own starting threshold, held fixed), and only after the first frame is the
/// threshold raised to glibc's largest, so the blocks every frame needs again come from the heap.
/// </summary>
internal static unsafe class NativeHeap
{
    private const int MmapThresholdOption = -3;           // M_MMAP_THRESHOLD in malloc.h
    private const int StartThresholdBytes = 128 * 1024;   // glibc's default
    private const int FramesThresholdBytes = 32 * 1024 * 1024;   // the most glibc's own adjustment goes to

    /// <summary>For the start: large blocks get mappings of their own; false with the reason where there is no glibc to tune.</summary>
    public static bool TryKeepLargeBlocksMapped(out string? reason) => TrySetThreshold(StartThresholdBytes, out reason);

    /// <summary>After the start: blocks up to glibc's largest threshold come from the heap and are reused.</summary>
    public static bool TrySettleForFrames(out string? reason) => TrySetThreshold(FramesThresholdBytes, out reason);

    private static bool TrySetThreshold(int bytes, out string? reason)
    {
        reason = null;
        if (!OperatingSystem.IsLinux())
        {
            reason = "only glibc's allocator is tuned";
            return false;
        }

        if (!NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            reason = "libc.so.6 is not glibc's here";
            return false;
        }

        if (!NativeLibrary.TryGetExport(libc, "mallopt", out var address))
        {
            reason = "the C library has no mallopt";
            return false;
        }

        var mallopt = (delegate* unmanaged[Cdecl]<int, int, int>)address;
        if (mallopt(MmapThresholdOption, bytes) != 1)
        {
            reason = $"mallopt refused a threshold of {bytes} bytes";
            return false;
        }

        return true;
    }
}
