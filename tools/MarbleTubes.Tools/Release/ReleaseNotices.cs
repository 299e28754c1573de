namespace MarbleTubes.Tools.Release;

/// <summary>
/// Which notices a player's folder must carry, from what it ships: every build carries the game,
/// the .NET runtime (compiled into the native build, beside the Windows one), Raylib-cs (likewise)
/// and the Inter faces (inside the window backend); raylib comes as a library beside the program.
/// </summary>
internal static class ReleaseNotices
{
    private sealed record Rule(string Notice, string Part, Func<IReadOnlyCollection<string>, bool> Ships);

    private static bool HasProgram(IReadOnlyCollection<string> files) => files.Contains("marbletubes") || files.Contains("marbletubes.exe");

    private static readonly Rule[] Rules =
    [
        new("licenses/MarbleTubes-LICENSE.txt", "the game", HasProgram),
        new("licenses/dotnet-LICENSE.txt", "the .NET runtime", HasProgram),
        new("licenses/dotnet-THIRD-PARTY-NOTICES.txt", "the .NET runtime's own parts", HasProgram),
        new("licenses/Raylib-cs-LICENSE.txt", "Raylib-cs", HasProgram),
        new("licenses/Inter-OFL.txt", "the Inter font", HasProgram),
        new("licenses/raylib-LICENSE.txt", "raylib", f => f.Contains("libraylib.so") || f.Contains("raylib.dll")),
    ];

    /// <summary>Every notice the release's files need, for the tests that read an archive.</summary>
    public static IEnumerable<string> All => Rules.Select(r => r.Notice);

    /// <summary>"notice (for part)" for each notice the files need and lack; paths relative, with '/'.</summary>
    public static IReadOnlyList<string> Missing(IReadOnlyCollection<string> files) =>
        [.. Rules.Where(r => r.Ships(files) && !files.Contains(r.Notice)).Select(r => $"{r.Notice} (for {r.Part})")];
}
