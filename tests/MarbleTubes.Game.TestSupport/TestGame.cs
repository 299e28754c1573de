using System.Text.Json.Nodes;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Forwards;
using MarbleTubes.TestSupport;
using UiButton = MarbleTubes.Engine.Ui.UiButton;
namespace MarbleTubes.Game.TestSupport;

/// <summary>
/// The real game on the headless backend, with its own data folder and (optionally) its own level
/// files, for tests that play through the game the way a player would.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly bool _ownsFolder;

    /// <summary>
    /// Opens the game scene unless <paramref name="args"/> name a scene or level; the first-run tutorial
    /// is skipped unless <paramref name="firstRun"/> asks for it. <paramref name="contentDir"/> is a whole
    /// content folder to run on instead of the shipped one.
    /// </summary>
    public TestGame(string? easy = null, string? normal = null, string? hard = null, string[]? args = null, string? dataDir = null, bool firstRun = false, string? contentDir = null)
    {
        _ownsFolder = dataDir is null;
        DataDir = dataDir ?? _folder.File("data");
        var content = contentDir;
        if (easy is not null || normal is not null || hard is not null)
        {
            content = _folder.File("content");
            Directory.CreateDirectory(System.IO.Path.Combine(content, "levels"));
            void Put(string name, string? text)
            {
                if (text is not null)
                {
                    File.WriteAllText(System.IO.Path.Combine(content, "levels", name), text);
                }
            }

            // The shipped settings and mode table come along: the game reads them at start-up.
            foreach (var shipped in new[] { "settings.json", "modes.json" })
            {
                File.Copy(System.IO.Path.Combine(AppContext.BaseDirectory, "content", shipped), System.IO.Path.Combine(content, shipped));
            }

            Put("Easy.json", easy);
            Put("Normal.json", normal);
            Put("Hard.json", hard);
        }

        var all = new List<string> { "--headless", "--data-dir", DataDir };
        all.AddRange(args ?? []);
        if (!all.Contains("--level") && !all.Contains("--start-scene"))
        {
            all.AddRange(["--start-scene", "Main"]);
        }

        // The machine's own language would change every label a test reads: English unless a test chooses.
        if (!all.Contains("--lang") && !all.Any(a => a.StartsWith("Language=", StringComparison.Ordinal)))
        {
            all.AddRange(["--lang", "en"]);
        }

        if (!firstRun && !all.Any(a => a.StartsWith("IsFirstTime=", StringComparison.Ordinal)))
        {
            all.AddRange(["--pref", "IsFirstTime=0"]);
        }

        var options = AppOptions.Parse(all);
        Log = new Log { ToConsole = false };
        Log.Logged += (level, message) => Lines.Add((level, message));
        Backend = new HeadlessBackend();
        Engine = GameApp.Create(options, Backend, Log, content);
        Engine.Audio.Recorded = [];
        Engine.Start(GameApp.FirstScene(options, Engine));
    }

    public string DataDir { get; }
    public GameEngine Engine { get; }
    public HeadlessBackend Backend { get; }
    public Log Log { get; }
    public List<(LogLevel Level, string Message)> Lines { get; } = [];

    public LevelManager Level => Engine.Services.Find<LevelManager>() ?? throw new InvalidOperationException("no level controller");

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            Engine.RunFrame();
        }
    }

    /// <summary>Taps a viewport point and runs the frame that sees it.</summary>
    public void Tap(System.Numerics.Vector2 point)
    {
        Engine.Automation = new ScriptRunner([new ScriptCommand(Engine.Time.FrameCount + 1, ScriptAction.Tap, 1) { Point = point }], Automation.StateDump.Write, DataDir);
        Engine.RunFrame();
        Engine.Automation = null;
    }

    /// <summary>Presses a key and runs the frame that sees it.</summary>
    public void Press(Key key)
    {
        Engine.Automation = new ScriptRunner([new ScriptCommand(Engine.Time.FrameCount + 1, ScriptAction.Key, 1) { Key = key }], Automation.StateDump.Write, DataDir);
        Engine.RunFrame();
        Engine.Automation = null;
    }

    /// <summary>
    /// Plays script lines (drag, move, rightclick, tap, key, …) whose frames count from the next
    /// frame as 1, and runs frames until the last of them is done.
    /// </summary>
    public void Play(string script)
    {
        var start = Engine.Time.FrameCount;
        var commands = ScriptParser.Parse(script, "test").Select(c => c with { Frame = c.Frame + start }).ToList();
        var runner = new ScriptRunner(commands, Automation.StateDump.Write, DataDir);
        Engine.Automation = runner;
        while (!runner.Finished)
        {
            Engine.RunFrame();
        }

        Engine.Automation = null;
    }

    /// <summary>Where the dump says tube <paramref name="index"/>'s hit area is centred, as "x y" for a script line.</summary>
    public string TubeAt(int index)
    {
        var screen = Dump()["level"]!["tubes"]![index]!["screen"]!.AsArray();
        return string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(double)screen[0]!} {(double)screen[1]!}");
    }

    /// <summary>Taps tube <paramref name="index"/> where the dump says its hit area is on screen.</summary>
    public void TapTube(int index)
    {
        var screen = Dump()["level"]!["tubes"]![index]!["screen"]!.AsArray();
        Tap(new System.Numerics.Vector2((float)screen[0]!, (float)screen[1]!));
    }

    /// <summary>The active button with this object name.</summary>
    public UiButton Button(string name)
    {
        var buttons = new List<UiButton>();
        Engine.Ui.CollectButtons(buttons);
        return buttons.LastOrDefault(b => b.Name == name) ?? throw new InvalidOperationException($"no button '{name}' on screen");
    }

    /// <summary>Taps the middle of a button as the dump reports it, and runs that frame.</summary>
    public void TapButton(string name)
    {
        var rect = Dump()["buttons"]!.AsArray().Last(b => (string?)b!["name"] == name)!["rect"]!.AsArray();
        Tap(new System.Numerics.Vector2((float)((double)rect[0]! + ((double)rect[2]! / 2)), (float)((double)rect[1]! + ((double)rect[3]! / 2))));
    }

    public JsonObject Dump()
    {
        // The dump reads the game's class-level names, which mean the engine of the asking flow.
        AmbientEngine.Use(Engine);
        return JsonNode.Parse(Automation.StateDump.Write(Engine))!.AsObject();
    }

    /// <summary>The tubes' ids, bottom first, as a compact text like "0 1|1|".</summary>
    public string Board => string.Join("|", Level.Holders.Select(h => string.Join(" ", h.Balls.Select(b => b.GroupId))));

    public void Dispose()
    {
        Engine.Dispose();
        if (_ownsFolder)
        {
            _folder.Dispose();
        }
    }

    /// <summary>A level file from boards written as "0 1 0|1 0 1|" per level (tubes by '|', ids bottom first).</summary>
    public static string LevelFile(params string[] boards)
    {
        var levels = boards.Select((b, i) =>
            $"{{\"no\": {i + 1}, \"map\": [{string.Join(", ", b.Split('|').Select(t => $"{{\"values\": [{string.Join(", ", t.Split(' ', StringSplitOptions.RemoveEmptyEntries))}]}}"))}]}}");
        return $"{{\"levels\": [{string.Join(", ", levels)}]}}";
    }
}
