/*
 * Plays the game as a separate process driven by a tap script, and asserts on the JSON state it
 * dumps. The test alternates Look, which runs the whole script from the start and returns the
 * state, with TapButton and TapPoint, which only add lines for the next run. Both sides share
 * _frame, a clock that only moves forward, so script lines stay in frame order. Each button tap
 * needs the state from the latest Look, since its position is read from there.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;
using MarbleTubes.Tests.Support;

namespace MarbleTubes.Tests.App;

/// <summary>
/// A player's first journey in the real window: boot and consent, splash, menu, Easy, level 1 won by
/// taps, level 2.
/// Every run replays the taps found so far (runs are frame-exact) and looks at the screen once more,
/// so each next tap goes where the dump says the button or tube is. Screenshots of each screen are
/// kept in the CI output folder.
/// </summary>
public sealed class JourneyWindowTests
{
    private readonly List<string> _taps = [];
    /// <summary>
    /// The first look is at frame 200. The consent tap then lands at 205, and its wait of 90 puts
    /// the next look at 295.
    /// </summary>
    private int _frame = 200;

    [SkippableFact]
    public void Splash_menu_mode_level_win_and_the_next_level_by_taps()
    {
        Skip.IfNot(AppProcess.HasDisplay, "no display (DISPLAY is unset); run under xvfb-run to include the window test");
        var shots = Path.Combine(Environment.GetEnvironmentVariable("MARBLETUBES_CI_OUT") ?? Path.GetTempPath(), "journey");
        Directory.CreateDirectory(shots);
        using var dir = new TempFolder();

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
        // The solution is worked out from the dumped balls, so the test does not depend on what
        // level 1 contains. Tubes keep their dumped order, so a move's From and To index the same
        // array for tap positions.
        var solution = Solver.Solve(new Board(tubes.Select(t => t!["ids"]!.AsArray().Select(i => (int)i!))));
        Assert.Equal(SolveStatus.Solved, solution.Status);
        foreach (var move in solution.Moves)
        {
            TapPoint(tubes[move.From]!["screen"]!.AsArray(), 2);
            TapPoint(tubes[move.To]!["screen"]!.AsArray(), 2);
        }

        // TapPoint leaves the clock on the last tap itself, so the time for the win to register is
        // added here.
        _frame += 80;
        var won = Look(dir, shots, "5-complete");
        Assert.Equal("Over", (string?)won["level"]!["state"]);
        Assert.Equal(1, (int)won["progress"]!["Easy"]!);
        TapButton(won, "ContinueButton", 70);

        var next = Look(dir, shots, "6-level2");
        Assert.Equal("Main", (string?)next["scene"]);
        Assert.Equal(2, (int)next["level"]!["no"]!);
        Assert.Equal("Playing", (string?)next["level"]!["state"]);
    }

    private JsonNode Look(TempFolder dir, string shots, string name)
    {
        var script = dir.File("script.txt");
        var lines = new List<string>(_taps)
        {
            $"{_frame} screenshot {Path.Combine(shots, name + ".png")}",
            $"{_frame} dump {dir.File("state.json")}",
            $"{_frame + 1} quit",
        };
        File.WriteAllLines(script, lines);
        // Each look gets its own data folder. Progress or consent saved by an earlier run would
        // change the screens, and the replayed taps would miss.
        var data = dir.File("data-" + name);
        var (code, output) = AppProcess.Run(["--data-dir", data, "--script", script, "--pref", "IsFirstTime=0"]);
        Assert.True(code == 0, output);
        return JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
    }

    private void TapButton(JsonNode state, string name, int wait)
    {
        // If several buttons share the name, the last one listed is tapped. The rect is x, y,
        // width, height, so [100, 50, 200, 80] gives a tap at 200.0 90.0.
        var rect = state["buttons"]!.AsArray().Last(b => (string?)b!["name"] == name)!["rect"]!.AsArray();
        var x = (double)rect[0]! + ((double)rect[2]! / 2);
        var y = (double)rect[1]! + ((double)rect[3]! / 2);
        _frame += 5;
        // The invariant culture keeps a point as the decimal separator whatever the machine's
        // locale.
        _taps.Add(string.Create(CultureInfo.InvariantCulture, $"{_frame} tap {x:F1} {y:F1}"));
        _frame += wait;
    }

    private void TapPoint(JsonArray screen, int wait)
    {
        // Waits before the tap, unlike TapButton, which waits mainly after it; consecutive tube
        // taps are therefore exactly this many frames apart.
        _frame += wait;
        _taps.Add(string.Create(CultureInfo.InvariantCulture, $"{_frame} tap {(double)screen[0]!:F1} {(double)screen[1]!:F1}"));
    }
}
