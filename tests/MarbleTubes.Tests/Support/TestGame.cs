using System.Text.Json.Nodes;
using MarbleTubes.Engine;

namespace MarbleTubes.Tests.Support;

/// <summary>
/// The real game on the headless backend, with its own data folder and (optionally) its own level
/// files, for tests that play through the game the way a player would.
/// </summary>
public sealed class TestGame : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly bool _ownsFolder;

    public TestGame(string? easy = null, string? normal = null, string? hard = null, string[]? args = null, string? dataDir = null)
    {
        _ownsFolder = dataDir is null;
        DataDir = dataDir ?? _folder.File("data");
        string? content = null;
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

            Put("Easy.json", easy);
            Put("Normal.json", normal);
            Put("Hard.json", hard);
        }

        var options = AppOptions.Parse(["--headless", "--data-dir", DataDir, .. args ?? []]);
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

    public LevelManager Level => LevelManager.Instance ?? throw new InvalidOperationException("no level controller");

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

    /// <summary>Taps tube <paramref name="index"/> where the dump says its hit area is on screen.</summary>
    public void TapTube(int index)
    {
        var screen = Dump()["level"]!["tubes"]![index]!["screen"]!.AsArray();
        Tap(new System.Numerics.Vector2((float)screen[0]!, (float)screen[1]!));
    }

    public JsonObject Dump() => JsonNode.Parse(Automation.StateDump.Write(Engine))!.AsObject();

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
