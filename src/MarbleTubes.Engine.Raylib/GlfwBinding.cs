using System.Runtime.InteropServices;
using MarbleTubes.Engine.Core;
using unsafe MouseButtonFunction = delegate* unmanaged[Cdecl]<nint, int, int, int, void>;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// The GLFW functions that <see cref="GlfwEvents"/> and <see cref="GlfwMouseHook"/> reach. GLFW is
/// linked into raylib without exports, but the Linux build keeps its symbol table, so the functions
/// are found there and placed in the loaded library by two exports, which must agree on its load
/// address. One read of the table serves both hooks; it starts on a worker while the window opens
/// (the main thread is then busy inside raylib, and the table is a few hundred kilobytes), and the
/// functions are placed once, on the first bind.
/// </summary>
internal static unsafe class GlfwBinding
{
    internal const string LibraryFile = "libraylib.so";

    /// <summary>What <see cref="GlfwEvents"/> needs.</summary>
    public static readonly string[] EventWait = ["glfwWaitEventsTimeout", "glfwPostEmptyEvent"];

    /// <summary>What <see cref="GlfwMouseHook"/> needs: GLFW's setter and raylib's own callback, to check it is the one replaced.</summary>
    public static readonly string[] MouseButton = ["glfwSetMouseButtonCallback", "MouseButtonCallback"];

    // Exported, so the loader says where they are; the symbol table says where they sit in the file.
    private static readonly string[] Anchors = ["InitWindow", "CloseWindow"];

    private static WorkerResult<Found?>? _read;
    private static bool _placed;
    private static string? _unplaceable;
    private static IReadOnlySet<string> _present = new HashSet<string>();

    public static delegate* unmanaged[Cdecl]<double, void> WaitEventsTimeout { get; private set; }

    public static delegate* unmanaged[Cdecl]<void> PostEmptyEvent { get; private set; }

    /// <summary>Sets the window's mouse button callback and returns the one it replaced.</summary>
    public static delegate* unmanaged[Cdecl]<nint, MouseButtonFunction, MouseButtonFunction> SetMouseButtonCallback { get; private set; }

    public static MouseButtonFunction RaylibMouseButtonCallback { get; private set; }

    /// <summary>Starts the read, once; the library must already be loaded (any raylib call loads it).</summary>
    public static void StartReading()
    {
        if (OperatingSystem.IsLinux())
        {
            _read ??= WorkerResult<Found?>.Run(Read);
        }
    }

    /// <summary>
    /// Makes the <paramref name="required"/> functions callable; false with the reason when the
    /// library does not keep them, or its table does not match what is loaded.
    /// </summary>
    public static bool TryBind(string[] required, out string? reason) =>
        ElfSymbols.TryBind((out string? why) => Bind(required, out why), out reason);

    private static bool Bind(string[] required, out string? reason)
    {
        if (!_placed && _unplaceable is null)
        {
            Place();
        }

        if (_unplaceable is not null)
        {
            reason = _unplaceable;
            return false;
        }

        if (!required.All(_present.Contains))
        {
            reason = "the library's symbol table lacks the GLFW entry points";
            return false;
        }

        reason = null;
        return true;
    }

    /// <summary>
    /// Places every function the table holds. A file that could not be read throws what
    /// <see cref="ElfSymbols.Read"/> threw, at every bind.
    /// </summary>
    private static void Place()
    {
        StartReading();
        if (_read?.Join() is not { } found)
        {
            _unplaceable = $"{LibraryFile} is not mapped into the process";
            return;
        }

        var (path, symbols) = found;
        if (!Anchors.All(symbols.ContainsKey))
        {
            _unplaceable = "the library's symbol table lacks the GLFW entry points";
            return;
        }

        var handle = NativeLibrary.Load(path);
        try
        {
            var baseA = NativeLibrary.GetExport(handle, Anchors[0]) - (nint)symbols[Anchors[0]];
            var baseB = NativeLibrary.GetExport(handle, Anchors[1]) - (nint)symbols[Anchors[1]];
            if (baseA != baseB)
            {
                _unplaceable = "the symbol table does not match the loaded library";
                return;
            }

            nint At(string name) => symbols.TryGetValue(name, out var value) ? baseA + (nint)value : 0;
            WaitEventsTimeout = (delegate* unmanaged[Cdecl]<double, void>)At(EventWait[0]);
            PostEmptyEvent = (delegate* unmanaged[Cdecl]<void>)At(EventWait[1]);
            SetMouseButtonCallback = (delegate* unmanaged[Cdecl]<nint, MouseButtonFunction, MouseButtonFunction>)At(MouseButton[0]);
            RaylibMouseButtonCallback = (MouseButtonFunction)At(MouseButton[1]);
            _present = symbols.Keys.ToHashSet(StringComparer.Ordinal);
            _placed = true;
        }
        finally
        {
            // The runtime loaded it first and keeps it loaded; this only drops our extra reference.
            NativeLibrary.Free(handle);
        }
    }

    private static Found? Read() => FindLoadedLibrary() is { } path
        ? new Found(path, ElfSymbols.Read(path, [.. Anchors, .. EventWait, .. MouseButton]))
        : null;

    private static string? FindLoadedLibrary()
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

    private sealed record Found(string Path, IReadOnlyDictionary<string, ulong> Symbols);
}
