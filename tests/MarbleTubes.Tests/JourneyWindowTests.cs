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
/// Every run replays the taps found so far (runs are frame-exact) and looks at the screen once more,
/// so each next tap goes where the dump says the button or tube is. Screenshots of each screen are
/// kept in the CI output folder.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class JourneyWindowTests
{
    private readonly List<string> _taps = [];
    private int _frame = 200;

    [Fact]
    public void The_whole_journey_by_taps_and_the_progress_kept_for_the_next_start()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        var shots = Path.Combine(Environment.GetEnvironmentVariable("MARBLETUBES_CI_OUT") ?? Path.GetTempPath(), "journey");
        Directory.CreateDirectory(shots);
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdFailRate": 0, "demoAdLoadSeconds": 1, "demoAdSeconds": 3 }""");

        var consent = Look(dir, shots, "0-consent");
        Assert.True((bool)consent["services"]!["consentDialog"]!);
        TapButton(consent, "ConsentAcceptAllButton", 90);

        var menu = Look(dir, shots, "1-menu");
        Assert.Equal("MainMenu", (string?)menu["scene"]);
        TapButton(menu, "PlayButton", 35);

        var modes = Look(dir, shots, "2-modes");
        TapButton(modes, "EasyButton", 35);

        var grid = Look(dir, shots, "3-grid");
        Assert.False((bool)grid["tiles"]![0]!["locked"]!);
        TapButton(grid, "LevelTile1", 60);

        var level = Look(dir, shots, "4-level1");
        Assert.Equal("Main", (string?)level["scene"]);
        Assert.Equal(1, (int)level["level"]!["no"]!);
        var tubes = level["level"]!["tubes"]!.AsArray();
        var solution = Solver.Solve(new Board(tubes.Select(t => t!["ids"]!.AsArray().Select(i => (int)i!))));
        Assert.Equal(SolveStatus.Solved, solution.Status);
        foreach (var move in solution.Moves)
        {
            TapPoint(tubes[move.From]!["screen"]!.AsArray(), 2);
            TapPoint(tubes[move.To]!["screen"]!.AsArray(), 2);
        }

        _frame += 80;
        var won = Look(dir, shots, "5-complete");
        Assert.Equal("Over", (string?)won["level"]!["state"]);
        Assert.Equal(1, (int)won["progress"]!["Easy"]!);
        TapButton(won, "ContinueButton", 70);

        var next = CloseAnyAd(dir, shots, Look(dir, shots, "6-level2"), "6-level2-after-ad");
        Assert.Equal("Main", (string?)next["scene"]);
        Assert.Equal(2, (int)next["level"]!["no"]!);
        Assert.Equal("Playing", (string?)next["level"]!["state"]);

        TapButton(next, "PauseButton", 30);
        var paused = Look(dir, shots, "7-pause");
        Assert.Equal(0.0, (double)paused["timeScale"]!);
        Assert.Contains(paused["panels"]!.AsArray(), p => (string?)p!["name"] == "PausePanel" && (bool)p["showing"]!);
        TapButton(paused, "PauseCloseButton", 30);

        // A move, then restart: the same level from the start.
        var level2 = next["level"]!["tubes"]!.AsArray();
        var first = Solver.Solve(new Board(level2.Select(t => t!["ids"]!.AsArray().Select(i => (int)i!)))).Moves[0];
        TapPoint(level2[first.From]!["screen"]!.AsArray(), 2);
        TapPoint(level2[first.To]!["screen"]!.AsArray(), 20);
        var moved = Look(dir, shots, "8-moved");
        Assert.Equal(1.0, (double)moved["timeScale"]!);
        Assert.Equal(1, (int)moved["level"]!["undo"]!);
        TapButton(moved, "RestartButton", 40);
        var restarted = Look(dir, shots, "9-restart");
        Assert.Equal(2, (int)restarted["level"]!["no"]!);
        Assert.Equal(0, (int)restarted["level"]!["undo"]!);

        TapButton(restarted, "SkipButton", 40);
        var ad = Look(dir, shots, "10-rewarded-ad");
        Assert.Contains(ad["buttons"]!.AsArray(), b => (string?)b!["name"] == "AdCloseButton");
        _frame += 220; // past the three seconds of the video
        TapButton(ad, "AdCloseButton", 100);
        var level3 = CloseAnyAd(dir, shots, Look(dir, shots, "11-level3"), "11-level3-after-ad");
        Assert.Equal(3, (int)level3["level"]!["no"]!);
        Assert.Equal(2, (int)level3["progress"]!["Easy"]!);

        // Quit (the script's last line) and start again with the same data folder, without a tap.
        var again = Look(dir, shots, "12-again", replay: false, dataName: "11-level3");
        Assert.Equal(2, (int)again["progress"]!["Easy"]!);
        Assert.False((bool)again["services"]!["consentDialog"]!);
    }

    /// <summary>An interstitial may follow continue; close it once its countdown is over.</summary>
    private JsonNode CloseAnyAd(TempFolder dir, string shots, JsonNode state, string name)
    {
        if (!state["buttons"]!.AsArray().Any(b => (string?)b!["name"] == "AdCloseButton"))
        {
            return state;
        }

        _frame += 220;
        TapButton(state, "AdCloseButton", 60);
        return Look(dir, shots, name);
    }

    private JsonNode Look(TempFolder dir, string shots, string name, bool replay = true, string? dataName = null)
    {
        var script = dir.File("script.txt");
        var lines = new List<string>(replay ? _taps : [])
        {
            $"{_frame} screenshot {name}.png",
            $"{_frame} dump {dir.File("state.json")}",
            $"{_frame + 1} quit",
        };
        File.WriteAllLines(script, lines);
        var data = dir.File("data-" + (dataName ?? name));
        string[] firstRun = replay ? ["--pref", "IsFirstTime=0"] : [];
        var (code, output) = AppProcess.Run(["--data-dir", data, "--script", script, "--settings", dir.File("ads.json"), .. firstRun]);
        Assert.True(code == 0, output);

        // Every screen's text is drawn with the font the build embedded (the native build has no other copy).
        Assert.DoesNotContain("font:", output, StringComparison.Ordinal);

        // A script writes only beside itself: the shot is taken there and kept in the output folder.
        File.Copy(dir.File(name + ".png"), Path.Combine(shots, name + ".png"), overwrite: true);
        return JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
    }

    private void TapButton(JsonNode state, string name, int wait)
    {
        var rect = state["buttons"]!.AsArray().Last(b => (string?)b!["name"] == name)!["rect"]!.AsArray();
        var x = (double)rect[0]! + ((double)rect[2]! / 2);
        var y = (double)rect[1]! + ((double)rect[3]! / 2);
        _frame += 5;
        _taps.Add(string.Create(CultureInfo.InvariantCulture, $"{_frame} tap {x:F1} {y:F1}"));
        _frame += wait;
    }

    private void TapPoint(JsonArray screen, int wait)
    {
        _frame += wait;
        _taps.Add(string.Create(CultureInfo.InvariantCulture, $"{_frame} tap {(double)screen[0]!:F1} {(double)screen[1]!:F1}"));
    }
}
