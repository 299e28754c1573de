using System.Runtime.InteropServices;

namespace MarbleTubes;

/// <summary>
/// The Windows build is a windowed program, so Windows gives it no console. Started from a
/// terminal it borrows that terminal's, so --version, --help and start-up errors are still read
/// there; started from Explorer there is none to borrow and nothing shows.
/// </summary>
internal static class WindowsConsole
{
    private const int ParentProcess = -1;

    /// <summary>True when the game now writes to the terminal it was started from.</summary>
    public static bool AttachToParent() => OperatingSystem.IsWindows() && AttachConsole(ParentProcess) != 0;

    // Non-zero when attached; a failure (no parent console) leaves the game as it was.
    // Plain blittable arguments, so the runtime's own marshalling costs nothing and the game's
    // project needs no unsafe code for a source-generated import.
#pragma warning disable SYSLIB1054
    [DllImport("kernel32.dll")]
    [DefaultDllImportSearchPaths(DllImportSearchPath.System32)]
    private static extern int AttachConsole(int processId);
#pragma warning restore SYSLIB1054
}
