using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Services.Save;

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

    /// <summary><c>--level Daily</c>: open the daily puzzle of <see cref="Date"/> (today by default).</summary>
    public bool DailyLevel { get; init; }

    /// <summary>The day the game takes as today (the daily puzzle and its streak); null is the machine's date.</summary>
    public DateOnly? Date { get; init; }
    public IReadOnlyList<(string Key, string Value)> Prefs { get; init; } = [];

    /// <summary><c>--code CODE</c>: the board of a code, read and proven solvable while the command line is read.</summary>
    public LoadGameData? CodeLevel { get; init; }

    /// <summary><c>--lang CODE</c>: the language of the run, over the preference and the system's; checked against the content's tables.</summary>
    public string? Language { get; init; }

    /// <summary>Help or the version was asked for: <see cref="CommandLine"/> prints it, and nothing else runs.</summary>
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

    private static readonly Option<string> DataDirOption = new("--data-dir")
    {
        Description = "data folder (preferences, log, screenshots)",
        HelpName = "DIR",
        CustomParser = r => Checked(r, Path.GetFullPath),
    };

    private static readonly Option<bool> HeadlessOption = new("--headless") { Description = "no window; fixed 1/60 s frames, as fast as possible" };

    private static readonly Option<bool> RealtimeOption = new("--realtime") { Description = "with --headless: pace frames to the wall clock" };

    private static readonly Option<(int W, int H)?> SizeOption = new("--size")
    {
        Description = "viewport size in pixels (default 540x960)",
        HelpName = "WxH",
        CustomParser = r => Checked(r, ParseSize),
    };

    private static readonly Option<int?> FramesOption = new("--frames")
    {
        Description = "stop after N frames",
        HelpName = "N",
        CustomParser = r => Checked<int?>(r, f => int.TryParse(f, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new AppOptionsException($"--frames '{Log.Escape(f)}' is not a positive whole number")),
    };

    private static readonly Option<(string File, List<ScriptCommand> Commands)?> ScriptOption = new("--script")
    {
        Description = "scripted input: '<frame> tap x y', key, focus, dump, screenshot, quit",
        HelpName = "FILE",
        CustomParser = r => Checked<(string, List<ScriptCommand>)?>(r, file => (Path.GetFullPath(file), ReadScript(file))),
    };

    private static readonly Option<string?> SettingsOption = new("--settings")
    {
        Description = "settings overriding the shipped ones",
        HelpName = "FILE",
        CustomParser = r => Checked(r, settings => File.Exists(settings)
            ? Path.GetFullPath(settings)
            : throw new AppOptionsException($"--settings: file '{Log.Escape(settings)}' not found")),
    };

    private static readonly Option<string?> StartSceneOption = new("--start-scene") { Description = "open this scene first", HelpName = "NAME" };

    private static readonly Option<(GameMode Mode, int Number, bool Daily)?> LevelOption = new("--level")
    {
        Description = "the mode and level to play, e.g. Easy:3; Daily for the daily puzzle",
        HelpName = "MODE:N",
        CustomParser = r => Checked<(GameMode, int, bool)?>(r, v => v == ModeTable.DailyName ? (default, 0, true) : ParseLevel(v) is var (mode, n) ? (mode, n, false) : null),
    };

    private static readonly Option<DateOnly?> DateOption = new("--date")
    {
        Description = "the day taken as today (the daily puzzle and its streak)",
        HelpName = "YYYY-MM-DD",
        CustomParser = r => Checked<DateOnly?>(r, day => DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var d)
            ? d
            : throw new AppOptionsException($"--date '{Log.Escape(day)}' is not a date YYYY-MM-DD")),
    };

    private static readonly Option<LoadGameData?> CodeOption = new("--code")
    {
        Description = "play the board of a code (MT1-…); a bad or unsolvable code is refused",
        HelpName = "CODE",
        CustomParser = r => Checked<LoadGameData?>(r, ParseCode),
    };

    private static readonly Option<List<(string, string)>> PrefOption = new("--pref")
    {
        Description = "set a preference before start (repeatable)",
        HelpName = "KEY=VALUE",
        Arity = ArgumentArity.OneOrMore,
        CustomParser = r =>
        {
            var prefs = new List<(string, string)>();
            foreach (var token in r.Tokens)
            {
                var kv = token.Value;
                var eq = kv.IndexOf('=', StringComparison.Ordinal);
                if (eq <= 0)
                {
                    r.AddError($"--pref '{Log.Escape(kv)}' is not KEY=VALUE");
                    return prefs;
                }

                // A declared key takes only a value of its type and range: a stray "abc" must not
                // erase the progress or the switch it names.
                if (!PrefRules.TryRead(kv[..eq], kv[(eq + 1)..], out var unused, out var problem))
                {
                    r.AddError($"--pref {problem}");
                    return prefs;
                }

                prefs.Add((kv[..eq], kv[(eq + 1)..]));
            }

            return prefs;
        },
    };

    private static readonly Option<string> LangOption = new("--lang")
    {
        Description = "language of the texts (a table of content/strings, e.g. en, fr, de, pt-BR); the system's by default",
        HelpName = "CODE",
    };

    /// <summary>The one definition of the game's options; help and --version come with it.</summary>
    public static RootCommand CommandLine { get; } = Build();

    private static RootCommand Build()
    {
        var root = new RootCommand("MarbleTubes, a colour-sorting puzzle. The developer tools (levels, partner-server) live in tools/MarbleTubes.Tools.")
        {
            DataDirOption, HeadlessOption, RealtimeOption, SizeOption, FramesOption, ScriptOption,
            SettingsOption, StartSceneOption, LevelOption, DateOption, PrefOption, CodeOption, LangOption,
        };
        foreach (var version in root.Options.OfType<VersionOption>())
        {
            version.Action = new AppVersion.PrintAction();
        }

        return root;
    }

    /// <summary>How the game reads its command line: no response files, since a value may start with '@'.</summary>
    public static ParserConfiguration Parsing { get; } = new() { ResponseFileTokenReplacer = null };

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = CommandLine.Parse(args, Parsing);
        if (CommandLineErrors.Find(result, t => Log.Escape(t)) is { } problem)
        {
            throw new AppOptionsException(problem);
        }

        if (result.Action is not null)
        {
            return new AppOptions { Help = true };
        }

        var o = new AppOptions
        {
            Headless = result.GetValue(HeadlessOption),
            Realtime = result.GetValue(RealtimeOption),
            Frames = result.GetValue(FramesOption) ?? 0,
            SettingsFile = result.GetValue(SettingsOption),
            StartScene = result.GetValue(StartSceneOption),
            Level = result.GetValue(LevelOption) is { Daily: false } level ? (level.Mode, level.Number) : null,
            DailyLevel = result.GetValue(LevelOption) is { Daily: true },
            Date = result.GetValue(DateOption),
            Prefs = result.GetValue(PrefOption) ?? [],
            CodeLevel = result.GetValue(CodeOption),
            Language = result.GetValue(LangOption),
        };
        if (o.CodeLevel is not null && (o.Level is not null || o.DailyLevel))
        {
            throw new AppOptionsException("--code and --level each name the board to play; give one");
        }

        if (result.GetValue(DataDirOption) is { } dataDir)
        {
            o = o with { DataDir = dataDir };
        }

        if (result.GetValue(SizeOption) is { } size)
        {
            o = o with { ViewportWidth = size.W, ViewportHeight = size.H };
        }

        if (result.GetValue(ScriptOption) is { } script)
        {
            o = o with { ScriptFile = script.File, Script = script.Commands };
        }

        if (o.Realtime && !o.Headless)
        {
            throw new AppOptionsException("--realtime only applies with --headless");
        }

        return o with { Script = ConfineOutputs(o) };
    }

    /// <summary>The value given to a single-value option.</summary>
    private static string Single(ArgumentResult r) => r.Tokens[^1].Value;

    /// <summary>
    /// Turns a reader's refusal into a parse error of this option, so it is reported like any other.
    /// A path the system cannot take (empty, a NUL inside) comes out of the readers as an argument
    /// exception and is an option error as well.
    /// </summary>
    private static T? Checked<T>(ArgumentResult r, Func<string, T> read)
    {
        try
        {
            return read(Single(r));
        }
        catch (AppOptionsException e)
        {
            r.AddError(e.Message);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            r.AddError($"option {((OptionResult)r.Parent!).Option.Name}: {e.Message}");
        }

        return default;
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

    private static (int, int)? ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) &&
            w is >= 90 and <= 8192 && h is >= 160 and <= 8192)
        {
            return (w, h);
        }

        throw new AppOptionsException($"--size '{Log.Escape(v)}' is not WxH between 90x160 and 8192x8192");
    }

    private static (GameMode, int)? ParseLevel(string v)
    {
        var colon = v.IndexOf(':', StringComparison.Ordinal);
        if (colon > 0 &&
            ModeTable.IsModeName(v[..colon]) &&
            int.TryParse(v[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 1)
        {
            // Whether the table has the mode is known once the content is read (GameApp.ReadModes).
            return (new GameMode(v[..colon]), n);
        }

        throw new AppOptionsException($"--level '{Log.Escape(v)}' is not MODE:N (a mode's name, and a level from 1)");
    }

    // Proven here, before anything opens: a board that cannot be won is refused like a malformed code.
    private static LoadGameData? ParseCode(string text)
    {
        var reading = CodeBoards.Read(text);
        if (reading is not { Board: { } board, Code: { } code })
        {
            throw new AppOptionsException($"--code: {reading.Problem}");
        }

        var verdict = CodeBoards.Prove(board);
        return verdict.IsSolvable
            ? CodeBoards.Opening(code, board, verdict.Moves)
            : throw new AppOptionsException($"--code: {verdict.Text}");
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
