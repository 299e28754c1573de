/*
 * Turns the release tool's arguments into a build of the platform archives or a rewrite of the
 * icon file. The public Run parses the arguments against the command made by Command, reports a
 * bad option itself, and only then invokes the command. Its action calls the private Run, which
 * finds the repository root, does the work and returns the number that comes back as the exit
 * code: 0 when done, 1 when the release failed.
 */
using System.CommandLine;

namespace MarbleTubes.Tools.Release;

/// <summary>
/// <c>release [--out DIR] [--only RID] [--write-icon]</c>: publishes the game for each platform and
/// packs what a player downloads, with the debug symbols in archives of their own.
/// </summary>
internal static class ReleaseCli
{
    /// <summary>
    /// The platform names here are typed by hand, while the parser takes its list from
    /// ReleaseBuilder.Platforms, so a new platform needs this text changed too.
    /// </summary>
    public const string Usage = "usage: marbletubes-tools release [--out DIR (default out/release)] [--only linux-x64|win-x64] [--write-icon]";

    public static Command Command(TextWriter output, TextWriter error)
    {
        var outDir = new Option<string>("--out")
        {
            Description = "where the archives go (default out/release under the repository)",
            HelpName = "DIR",
        };
        var only = new Option<string>("--only")
        {
            Description = "make one platform's archive only",
            HelpName = "RID",
        };
        only.AcceptOnlyFromAmong([.. ReleaseBuilder.Platforms.Select(p => p.Rid)]);
        var writeIcon = new Option<bool>("--write-icon")
        {
            Description = $"write the Windows executable's icon ({IconFiles.IcoPath}) from the game's art, and nothing else",
        };
        var command = new Command("release", "Makes the players' archives: MarbleTubes-<version>-linux-x64.tar.gz (native) and MarbleTubes-<version>-win-x64.zip (trimmed, precompiled), each with its debug symbols in a separate archive.")
        {
            outDir, only, writeIcon,
        };
        command.SetAction(r => Run(r.GetValue(outDir), r.GetValue(only), r.GetValue(writeIcon), output, error));
        return command;
    }

    /// <summary>Runs the command; 2 for a bad option, named with the usage line.</summary>
    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        var parsed = ToolCommandLine.Parse(Command(output, error), args);
        // Checked before invoking, so a bad option gets this tool's wording and no release work
        // starts.
        if (CommandLineErrors.Find(parsed) is { } problem)
        {
            error.WriteLine($"release: {problem}");
            error.WriteLine(Usage);
            return CommandLineErrors.BadInput;
        }

        return ToolCommandLine.Invoke(parsed, output, error);
    }

    private static int Run(string? outDir, string? only, bool writeIcon, TextWriter output, TextWriter error)
    {
        // The current folder is tried first, so its repository wins over the one the tool was
        // built in.
        var root = ReleaseBuilder.FindRepository(Environment.CurrentDirectory) ?? ReleaseBuilder.FindRepository(AppContext.BaseDirectory);
        if (root is null)
        {
            error.WriteLine("release: run it inside the repository (no MarbleTubes.slnx found above this folder)");
            return 1;
        }

        // Returns before a builder exists, so --out and --only have no effect together with
        // --write-icon.
        if (writeIcon)
        {
            var path = Path.Combine(root, IconFiles.IcoPath);
            File.WriteAllBytes(path, IconFiles.Ico());
            output.WriteLine($"wrote {path}");
            return 0;
        }

        // A relative --out is resolved against the current folder, but the default lies under the
        // repository root.
        var builder = new ReleaseBuilder(root, Path.GetFullPath(outDir ?? Path.Combine(root, "out", "release")), output, error);
        try
        {
            // Without --only every platform stays; an unknown name was already refused by the
            // parser, so the list isn't empty because of a typo.
            var platforms = ReleaseBuilder.Platforms.Where(p => only is null || p.Rid == only).ToList();
            var made = builder.Build(platforms);
            output.WriteLine();
            foreach (var file in made)
            {
                // Bytes are divided by 1024 * 1024 and right-aligned in eight columns: 31457280
                // bytes print as 30.0 MB.
                output.WriteLine($"{new FileInfo(file).Length / 1048576.0,8:0.0} MB  {file}");
            }

            return 0;
        }
        catch (ReleaseException e)
        {
            error.WriteLine($"release: {e.Message}");
            return 1;
        }
        catch (IOException e)
        {
            error.WriteLine($"release: {e.Message} (nothing more was made)");
            return 1;
        }
    }
}

/// <summary>A step of the release that failed, with what to look at.</summary>
internal sealed class ReleaseException(string message) : Exception(message);
