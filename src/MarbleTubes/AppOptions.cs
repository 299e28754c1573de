using System.Globalization;
using MarbleTubes.Engine;

namespace MarbleTubes;

/// <summary>The game's command line, parsed. A bad option is an <see cref="AppOptionsException"/> naming it.</summary>
public sealed record AppOptions
{
    public string DataDir { get; init; } = DefaultDataDir();
    public bool Headless { get; init; }
    public bool Realtime { get; init; }
    public int ViewportWidth { get; init; } = 540;
    public int ViewportHeight { get; init; } = 960;
    public int Frames { get; init; }
    public string? ScriptFile { get; init; }
    public IReadOnlyList<ScriptCommand> Script { get; init; } = [];
    public string? SettingsFile { get; init; }
    public string? StartScene { get; init; }
    public (GameMode Mode, int Number)? Level { get; init; }
    public IReadOnlyList<(string Key, string Value)> Prefs { get; init; } = [];
    public bool Help { get; init; }

    // The files the game keeps in a data folder.
    private static readonly string[] GameFiles =
    [
        PreferenceStore.FileName, "log.txt", "log.old.txt", DataFolderLock.FileName,
        InstallationId.FileName, ConsentDecisionStore.FileName, DesktopAnalyticsService.FileName,
    ];

    /// <summary>Largest script read; scripts of many thousand lines stay far below it.</summary>
    public const int MaxScriptBytes = 16 << 20;

    public static string DefaultDataDir() =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "MarbleTubes");

    public const string Usage = """
        usage: marbletubes [options]
               marbletubes levels generate|verify|stats …
          --data-dir DIR       data folder (preferences, log, screenshots)
          --headless           no window; fixed 1/60 s frames, as fast as possible
          --realtime           with --headless: pace frames to the wall clock
          --size WxH           viewport size in pixels (default 540x960)
          --frames N           stop after N frames
          --script FILE        scripted input: '<frame> tap x y', key, focus, dump, screenshot, quit
          --settings FILE      settings overriding the shipped ones
          --start-scene NAME   open this scene first
          --level MODE:N       the mode and level to play, e.g. Easy:3
          --pref KEY=VALUE     set a preference before start (repeatable)
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        var prefs = new List<(string, string)>();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new AppOptionsException($"option {Log.Escape(a)} needs a value");
                }

                return args[++i];
            }

            try
            {
                o = ParseOne(o, a, Value, prefs);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new AppOptionsException($"option {Log.Escape(a)}: {e.Message}");
            }
        }

        if (o.Realtime && !o.Headless)
        {
            throw new AppOptionsException("--realtime only applies with --headless");
        }

        return o with { Prefs = prefs, Script = ConfineOutputs(o) };
    }

    // A path the system cannot take (empty, a NUL inside) comes out of here as an argument
    // exception; the caller turns it into an option error like any other.
    private static AppOptions ParseOne(AppOptions o, string a, Func<string> value, List<(string, string)> prefs)
    {
        string Value() => value();
        {
            switch (a)
            {
                case "--help" or "-h":
                    o = o with { Help = true };
                    break;
                case "--data-dir":
                    o = o with { DataDir = Path.GetFullPath(Value()) };
                    break;
                case "--headless":
                    o = o with { Headless = true };
                    break;
                case "--realtime":
                    o = o with { Realtime = true };
                    break;
                case "--size":
                    o = ParseSize(o, Value());
                    break;
                case "--frames":
                    var f = Value();
                    o = o with { Frames = int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : throw new AppOptionsException($"--frames '{Log.Escape(f)}' is not a positive whole number") };
                    break;
                case "--script":
                    var file = Value();
                    o = o with { ScriptFile = Path.GetFullPath(file), Script = ReadScript(file) };
                    break;
                case "--settings":
                    var settings = Value();
                    o = o with { SettingsFile = File.Exists(settings) ? Path.GetFullPath(settings) : throw new AppOptionsException($"--settings: file '{Log.Escape(settings)}' not found") };
                    break;
                case "--start-scene":
                    o = o with { StartScene = Value() };
                    break;
                case "--level":
                    o = o with { Level = ParseLevel(Value()) };
                    break;
                case "--pref":
                    var kv = Value();
                    var eq = kv.IndexOf('=', StringComparison.Ordinal);
                    if (eq <= 0)
                    {
                        throw new AppOptionsException($"--pref '{Log.Escape(kv)}' is not KEY=VALUE");
                    }

                    prefs.Add((kv[..eq], kv[(eq + 1)..]));
                    break;
                default:
                    throw new AppOptionsException($"unknown option '{Log.Escape(a)}'");
            }
        }

        return o;
    }

    /// <summary>
    /// Makes private what an earlier build left readable by everyone. The default folder is the
    /// game's own, so it and everything in it are tightened; a folder named on the command line may
    /// be shared (a scratch folder), so there only the game's own files are, and the folder's mode is
    /// left as it is.
    /// </summary>
    public static void MakeDataPrivate(string dataDir)
    {
        if (OperatingSystem.IsWindows() || !Directory.Exists(dataDir))
        {
            return;
        }

        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
            UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        var own = string.Equals(Path.GetFullPath(dataDir), Path.GetFullPath(DefaultDataDir()), StringComparison.Ordinal);
        try
        {
            if (own)
            {
                File.SetUnixFileMode(dataDir, File.GetUnixFileMode(dataDir) & ~others);
            }

            foreach (var file in Directory.EnumerateFiles(dataDir))
            {
                var name = Path.GetFileName(file);
                var ours = own || GameFiles.Any(g => name == g || name.StartsWith(g + ".corrupt-", StringComparison.Ordinal));
                if (ours && OutsideFile.KindOf(file, followLinks: false) == FileKind.Regular && (File.GetUnixFileMode(file) & others) != 0)
                {
                    File.SetUnixFileMode(file, File.GetUnixFileMode(file) & ~others);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not fatal: whatever the game writes from now on is this user's only anyway.
        }
    }

    /// <summary>
    /// A script writes only beside itself or into the data folder: a dump or screenshot elsewhere
    /// (an absolute path, a way out through "..") is a script error before anything runs, and so is
    /// a target that exists but is no regular file.
    /// </summary>
    private static List<ScriptCommand> ConfineOutputs(AppOptions o)
    {
        var commands = new List<ScriptCommand>(o.Script.Count);
        var scriptFolder = o.ScriptFile is null ? null : Path.GetDirectoryName(o.ScriptFile);
        foreach (var c in o.Script)
        {
            if (c.Action is not (ScriptAction.Dump or ScriptAction.Screenshot) || scriptFolder is null)
            {
                commands.Add(c);
                continue;
            }

            var where = $"--script: {Log.Escape(Path.GetFileName(o.ScriptFile))}:{c.Line}: '{Log.Escape(c.Path)}'";
            string full;
            try
            {
                full = Path.GetFullPath(Path.Combine(scriptFolder, c.Path));
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                throw new AppOptionsException($"{where} is not a usable path: {e.Message}");
            }

            if (!IsInside(full, scriptFolder) && !IsInside(full, o.DataDir))
            {
                throw new AppOptionsException($"{where} leaves the script's folder and the data folder; outputs go beside the script or into the data folder");
            }

            if (OutsideFile.KindOf(full, followLinks: false) is FileKind.Directory or FileKind.Special)
            {
                throw new AppOptionsException($"{where} names a folder or a special file, which is never replaced");
            }

            commands.Add(c with { Path = full });
        }

        return commands;
    }

    private static bool IsInside(string full, string folder)
    {
        var root = Path.GetFullPath(folder);
        if (!root.EndsWith(Path.DirectorySeparatorChar))
        {
            root += Path.DirectorySeparatorChar;
        }

        return full.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    private static AppOptions ParseSize(AppOptions o, string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 90 and <= 8192 && h is >= 160 and <= 8192)
        {
            return o with { ViewportWidth = w, ViewportHeight = h };
        }

        throw new AppOptionsException($"--size '{Log.Escape(v)}' is not WxH between 90x160 and 8192x8192");
    }

    private static (GameMode, int) ParseLevel(string v)
    {
        var colon = v.IndexOf(':', StringComparison.Ordinal);
        if (colon > 0 &&
            Enum.TryParse<GameMode>(v[..colon], ignoreCase: false, out var mode) && Enum.IsDefined(mode) && !char.IsDigit(v[0]) &&
            int.TryParse(v[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
        {
            return (mode, n);
        }

        throw new AppOptionsException($"--level '{Log.Escape(v)}' is not MODE:N (Easy, Normal or Hard, and a level from 1)");
    }

    private static List<ScriptCommand> ReadScript(string file)
    {
        string text;
        try
        {
            text = OutsideFile.ReadAllText(file, MaxScriptBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AppOptionsException($"--script: cannot read '{Log.Escape(file)}': {e.Message}");
        }

        try
        {
            return ScriptParser.Parse(text, Path.GetFileName(file));
        }
        catch (ScriptException e)
        {
            throw new AppOptionsException($"--script: {e.Message}");
        }
    }
}

public sealed class AppOptionsException(string message) : Exception(message);
