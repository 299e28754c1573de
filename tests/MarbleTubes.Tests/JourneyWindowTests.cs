using System.Globalization;
using System.Text.Json.Nodes;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>
/// A player's first journey in the real window: boot and consent, splash, menu, Easy, level 1 won by
/// taps, continue, pause and resume, restart, a skip through the rewarded demo ad, quit, and a second
/// start that finds the progress kept.
/// The way is found headless: every run there replays the taps found so far (runs are frame-exact)
/// and looks at the screen once more, so each next tap goes where the dump says the button or tube
/// is. Then the window plays the whole journey in one run, from boot to the quit, and every look is
/// checked again on what the window itself dumped at that frame, each tap lying inside the button or
/// tube it aims at there. Screenshots of each screen are kept in the CI output folder.
/// </summary>
public sealed class JourneyWindowTests
{
    /// <summary>The first look: the boot has shown the consent dialog by then.</summary>
    private const int FirstLook = 200;

    private readonly List<(int Frame, double X, double Y)> _taps = [];
    private readonly List<(string Name, int Frame)> _looks = [];
    private int _frame;
    private int _tap;
    private bool _inWindow;

    [Fact]
    public void The_whole_journey_by_taps_and_the_progress_kept_for_the_next_start()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        var shots = Path.Combine(Environment.GetEnvironmentVariable("MARBLETUBES_CI_OUT") ?? Path.GetTempPath(), "journey");
        Directory.CreateDirectory(shots);
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdFailRate": 0, "demoAdLoadSeconds": 1, "demoAdSeconds": 3 }""");

        Walk(name => LookHeadless(dir, name), () => StartAgain(dir, dir.File("headless-data-" + _looks[^1].Name), shots: null));

        // The whole journey in the window, one run from the boot to the quit, with a dump and a shot at every look.
        var window = dir.File("window");
        Directory.CreateDirectory(window);
        var script = Path.Combine(window, "script.txt");
        File.WriteAllLines(script,
        [
            .. _taps.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Frame} tap {t.X:F1} {t.Y:F1}")),
            .. _looks.SelectMany(l => new[] { $"{l.Frame} screenshot {l.Name}.png", $"{l.Frame} dump {l.Name}.json" }),
            $"{_looks[^1].Frame + 1} quit",
        ]);
        var data = dir.File("window-data");
        var (code, output) = AppProcess.Run(["--data-dir", data, "--script", script, "--settings", dir.File("ads.json"), "--pref", "IsFirstTime=0"]);
        Assert.True(code == 0, output);

        // Every screen's text is drawn with the font the build embedded (the native build has no other copy).
        Assert.DoesNotContain("font:", output, StringComparison.Ordinal);
        foreach (var (name, _) in _looks)
        {
            // A script writes only beside itself: the shot is taken there and kept in the output folder.
            File.Copy(Path.Combine(window, name + ".png"), Path.Combine(shots, name + ".png"), overwrite: true);
        }

        _inWindow = true;
        Walk(name => JsonNode.Parse(File.ReadAllText(Path.Combine(window, name + ".json")))!, () => StartAgain(dir, data, shots));
        Assert.Equal(_taps.Count, _tap);
    }

    /// <summary>
    /// The journey, told once: headless it finds the taps; in the window it checks them and every
    /// look against the window's own dumps.
    /// </summary>
    private void Walk(Func<string, JsonNode> look, Func<JsonNode> startAgain)
    {
        (_frame, _tap) = (FirstLook, 0);
        var consent = Look(look, "0-consent");
        Assert.True((bool)consent["services"]!["consentDialog"]!);
        TapButton(consent, "ConsentAcceptAllButton", 90);

        var menu = Look(look, "1-menu");
        Assert.Equal("MainMenu", (string?)menu["scene"]);
        TapButton(menu, "PlayButton", 35);

        var modes = Look(look, "2-modes");
        TapButton(modes, "EasyButton", 35);

        var grid = Look(look, "3-grid");
        Assert.False((bool)grid["tiles"]![0]!["locked"]!);
        TapButton(grid, "LevelTile1", 60);

        var level = Look(look, "4-level1");
        Assert.Equal("Main", (string?)level["scene"]);
        Assert.Equal(1, (int)level["level"]!["no"]!);
        var tubes = level["level"]!["tubes"]!.AsArray();
        var solution = Solver.Solve(new Board(tubes.Select(t => t!["ids"]!.AsArray().Select(i => (int)i!))));
        Assert.Equal(SolveStatus.Solved, solution.Status);
        foreach (var move in solution.Moves)
        {
            TapTube(tubes[move.From]!, 2);
            TapTube(tubes[move.To]!, 2);
        }

        _frame += 80;
        var won = Look(look, "5-complete");
        Assert.Equal("Over", (string?)won["level"]!["state"]);
        Assert.Equal(1, (int)won["progress"]!["Easy"]!);
        TapButton(won, "ContinueButton", 70);

        var next = CloseAnyAd(look, Look(look, "6-level2"), "6-level2-after-ad");
        Assert.Equal("Main", (string?)next["scene"]);
        Assert.Equal(2, (int)next["level"]!["no"]!);
        Assert.Equal("Playing", (string?)next["level"]!["state"]);

        TapButton(next, "PauseButton", 30);
        var paused = Look(look, "7-pause");
        Assert.Equal(0.0, (double)paused["timeScale"]!);
        Assert.Contains(paused["panels"]!.AsArray(), p => (string?)p!["name"] == "PausePanel" && (bool)p["showing"]!);
        TapButton(paused, "PauseCloseButton", 30);

        // A move, then restart: the same level from the start.
        var level2 = next["level"]!["tubes"]!.AsArray();
        var first = Solver.Solve(new Board(level2.Select(t => t!["ids"]!.AsArray().Select(i => (int)i!)))).Moves[0];
        TapTube(level2[first.From]!, 2);
        TapTube(level2[first.To]!, 20);
        var moved = Look(look, "8-moved");
        Assert.Equal(1.0, (double)moved["timeScale"]!);
        Assert.Equal(1, (int)moved["level"]!["undo"]!);
        TapButton(moved, "RestartButton", 40);
        var restarted = Look(look, "9-restart");
        Assert.Equal(2, (int)restarted["level"]!["no"]!);
        Assert.Equal(0, (int)restarted["level"]!["undo"]!);

        TapButton(restarted, "SkipButton", 40);
        var ad = Look(look, "10-rewarded-ad");
        Assert.Contains(ad["buttons"]!.AsArray(), b => (string?)b!["name"] == "AdCloseButton");
        _frame += 220; // past the three seconds of the video
        TapButton(ad, "AdCloseButton", 100);
        var level3 = CloseAnyAd(look, Look(look, "11-level3"), "11-level3-after-ad");
        Assert.Equal(3, (int)level3["level"]!["no"]!);
        Assert.Equal(2, (int)level3["progress"]!["Easy"]!);

        // Quit (the script's last line) and start again with the same data folder, without a tap.
        var again = startAgain();
        Assert.Equal(2, (int)again["progress"]!["Easy"]!);
        Assert.False((bool)again["services"]!["consentDialog"]!);
    }

    /// <summary>An interstitial may follow continue; close it once its countdown is over.</summary>
    private JsonNode CloseAnyAd(Func<string, JsonNode> look, JsonNode state, string name)
    {
        if (!state["buttons"]!.AsArray().Any(b => (string?)b!["name"] == "AdCloseButton"))
        {
            return state;
        }

        _frame += 220;
        TapButton(state, "AdCloseButton", 60);
        return Look(look, name);
    }

    private JsonNode Look(Func<string, JsonNode> look, string name)
    {
        if (!_inWindow)
        {
            _looks.Add((name, _frame));
        }

        return look(name);
    }

    /// <summary>The taps found so far, replayed headless, and a dump of the screen they lead to.</summary>
    private JsonNode LookHeadless(TempFolder dir, string name)
    {
        var script = dir.File("script.txt");
        File.WriteAllLines(script,
        [
            .. _taps.Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Frame} tap {t.X:F1} {t.Y:F1}")),
            $"{_frame} dump {dir.File("state.json")}",
            $"{_frame + 1} quit",
        ]);
        var (code, output) = AppProcess.Run(["--headless", "--data-dir", dir.File("headless-data-" + name), "--script", script, "--settings", dir.File("ads.json"), "--pref", "IsFirstTime=0"]);
        Assert.True(code == 0, output);
        return JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
    }

    /// <summary>
    /// The second start on the journey's data folder, looked at when the first start showed the
    /// consent dialog: in the window with <paramref name="shots"/>, else headless.
    /// </summary>
    private static JsonNode StartAgain(TempFolder dir, string data, string? shots)
    {
        var script = dir.File("again.txt");
        var look = $"{FirstLook} dump {dir.File("again.json")}";
        File.WriteAllLines(script, shots is null ? [look, $"{FirstLook + 1} quit"] : [$"{FirstLook} screenshot 12-again.png", look, $"{FirstLook + 1} quit"]);
        var (code, output) = AppProcess.Run([.. shots is null ? ["--headless"] : Array.Empty<string>(), "--data-dir", data, "--script", script, "--settings", dir.File("ads.json")]);
        Assert.True(code == 0, output);
        if (shots is not null)
        {
            Assert.DoesNotContain("font:", output, StringComparison.Ordinal);
            File.Copy(dir.File("12-again.png"), Path.Combine(shots, "12-again.png"), overwrite: true);
        }

        return JsonNode.Parse(File.ReadAllText(dir.File("again.json")))!;
    }

    private void TapButton(JsonNode state, string name, int wait)
    {
        var rect = state["buttons"]!.AsArray().Last(b => (string?)b!["name"] == name)!["rect"]!.AsArray();
        _frame += 5;
        Tap(name, rect, (double)rect[0]! + ((double)rect[2]! / 2), (double)rect[1]! + ((double)rect[3]! / 2));
        _frame += wait;
    }

    private void TapTube(JsonNode tube, int wait)
    {
        _frame += wait;
        var screen = tube["screen"]!.AsArray();
        Tap("a tube", tube["rect"]!.AsArray(), (double)screen[0]!, (double)screen[1]!);
    }

    /// <summary>Headless, a tap found at the middle of its target; in the window, that tap checked against the target the window shows.</summary>
    private void Tap(string target, JsonArray rect, double x, double y)
    {
        if (!_inWindow)
        {
            _taps.Add((_frame, x, y));
            return;
        }

        Assert.True(_tap < _taps.Count, $"the window's journey taps {target} at frame {_frame}, which the headless one never did");
        var tap = _taps[_tap++];
        Assert.Equal(_frame, tap.Frame);
        var (left, top, width, height) = ((double)rect[0]!, (double)rect[1]!, (double)rect[2]!, (double)rect[3]!);
        Assert.True(tap.X >= left && tap.X <= left + width && tap.Y >= top && tap.Y <= top + height,
            string.Create(CultureInfo.InvariantCulture, $"the tap at frame {tap.Frame} ({tap.X:F1}, {tap.Y:F1}) misses {target}, which the window shows at [{left}, {top}, {width}, {height}]"));
    }
}
