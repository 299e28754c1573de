using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace MarbleTubes.Engine.Core;

/// <summary>The language the machine's user reads: the locale variables on Unix, the interface language on Windows.</summary>
public static partial class SystemLanguage
{
    /// <summary>A locale name such as "fr_FR.UTF-8" or "de-DE", or null when the system names none.</summary>
    public static string? Preferred(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (OperatingSystem.IsWindows())
        {
            return WindowsInterfaceLanguage();
        }

        // The order the C library itself reads them in: LC_ALL overrides LC_MESSAGES, which overrides LANG.
        foreach (var name in (string[])["LC_ALL", "LC_MESSAGES", "LANG"])
        {
            if (environment(name) is { Length: > 0 } value)
            {
                return value;
            }
        }

        return null;
    }

    [SupportedOSPlatform("windows")]
    private static unsafe string? WindowsInterfaceLanguage()
    {
        const int LocaleNameMaxLength = 85;
        var buffer = stackalloc char[LocaleNameMaxLength];
        var length = LCIDToLocaleName(GetUserDefaultUILanguage(), buffer, LocaleNameMaxLength, 0);
        return length > 1 ? new string(buffer, 0, length - 1) : null;
    }

    [LibraryImport("kernel32.dll")]
    [SupportedOSPlatform("windows")]
    private static partial ushort GetUserDefaultUILanguage();

    [LibraryImport("kernel32.dll")]
    [SupportedOSPlatform("windows")]
    private static unsafe partial int LCIDToLocaleName(uint locale, char* name, int size, uint flags);
}
