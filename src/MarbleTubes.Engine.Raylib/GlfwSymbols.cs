namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Where raylib's copy of GLFW keeps the functions <see cref="GlfwMouseHook"/> and
/// <see cref="GlfwEvents"/> reach: the loaded library's path and one read of its symbol table for
/// both. The read starts on a worker while the window opens (the main thread is then busy inside
/// raylib, and the table is a few hundred kilobytes); the hooks wait for it after.
/// </summary>
internal static class GlfwSymbols
{
    private static readonly string[] Names =
        ["InitWindow", "CloseWindow", "glfwSetMouseButtonCallback", "MouseButtonCallback", "glfwWaitEventsTimeout", "glfwPostEmptyEvent"];

    private static Task<Found?>? _read;

    /// <summary>Starts the read, once; the library must already be loaded (any raylib call loads it).</summary>
    public static void StartReading()
    {
        if (OperatingSystem.IsLinux())
        {
            _read ??= Task.Run(Read);
        }
    }

    /// <summary>
    /// The library and the values of the names it holds; null when it is not mapped into the process.
    /// A file that cannot be read throws what <see cref="ElfSymbols.Read"/> throws.
    /// </summary>
    public static Found? Get()
    {
        StartReading();
        return _read?.GetAwaiter().GetResult();
    }

    private static Found? Read() => GlfwMouseHook.FindLoadedLibrary() is { } path ? new Found(path, ElfSymbols.Read(path, Names)) : null;

    internal sealed record Found(string Path, IReadOnlyDictionary<string, ulong> Symbols)
    {
        /// <summary>True when every one of <paramref name="names"/> was found.</summary>
        public bool HasAll(params string[] names) => names.All(Symbols.ContainsKey);
    }
}
