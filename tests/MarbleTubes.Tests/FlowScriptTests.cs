/*
 * Runs the game as a separate process on script files whose lines pair a frame number with a key,
 * tap, drag, dump or quit, then asserts on the JSON dumps and saved data left in a temporary
 * folder. Scripts cannot react to what happens, so several tests run the game more than once: an
 * early run dumps positions or timing, and a later one is scripted from them. That works only
 * while runs with the same arguments and input unfold alike, frame for frame. Run and Centre serve
 * these multi-run tests.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>The game's flow as a script sees it: the built game run headless, read through its dumps.</summary>
public sealed class FlowScriptTests
{
    [Fact]
    public void While_paused_the_board_keys_change_nothing_and_escape_resumes()
    {
        using var dir = new TempFolder();
        var script = dir.File("pause.txt");
        // By the pause, one move is on the undo stack and the ball of the second tube is lifted,
        // so both undo and pending read 1. The keys at frames 41 to 46 would disturb that state if
        // the paused board listened to them.
        File.WriteAllText(script, """
            10 key Digit1
            11 key Digit4   # a move onto the first empty tube
            12 key Digit2   # and a ball lifted
            14 key Escape
            40 dump paused.json
            41 key Digit1
            42 key Digit3
            43 key Digit0
            44 key U
            45 key R
            46 key H
            50 dump still.json
            51 key Escape
            80 dump resumed.json
            81 key U
            82 dump undone.json
            83 quit
            """);
        var (code, output) = AppProcess.Run(["--headless", "--data-dir", dir.File("data"), "--script", script, "--level", "Easy:1", "--pref", "IsFirstTime=0"]);
        Assert.True(code == 0, output);
        JsonNode Read(string name) => JsonNode.Parse(File.ReadAllText(dir.File(name)))!;

        var paused = Read("paused.json");
        var still = Read("still.json");
        Assert.Equal("Paused", (string?)paused["flow"]);
        Assert.Equal(0, (double)paused["timeScale"]!);
        Assert.Equal(1, (int)paused["level"]!["undo"]!);
        Assert.Equal(1, (int)paused["level"]!["pending"]!);
        Assert.Equal("Paused", (string?)still["flow"]);
        foreach (var key in new[] { "tubes", "undo", "pending", "state" })
        {
            // Comparing the JSON text covers everything the dump holds under the key, nested
            // values included.
            Assert.Equal(paused["level"]![key]!.ToJsonString(), still["level"]![key]!.ToJsonString());
        }

        var resumed = Read("resumed.json");
        Assert.Equal("Playing", (string?)resumed["flow"]);
        Assert.Equal(1, (double)resumed["timeScale"]!);
        Assert.Equal(0, (int)Read("undone.json")["level"]!["undo"]!); // the board takes keys again
    }

    [Fact]
    public void On_hard_the_arrow_keys_and_enter_lift_the_thirteenth_tube_and_a_drag_drops_it()
    {
        using var dir = new TempFolder();
        var script = dir.File("hands.txt");
        // Thirteen presses, on frames 10 to 22, bring the cursor to index 12: the first press
        // lands on tube 0, not on tube 1.
        var keys = string.Join("\n", Enumerable.Range(10, 13).Select(f => $"{f} key Right"));
        File.WriteAllText(script, keys + "\n30 key Enter\n50 dump lifted.json\n51 quit\n");
        // Both runs share this script path and data folder, so the script is rewritten and the
        // folder deleted between them.
        string[] Args() => ["--headless", "--data-dir", dir.File("data"), "--script", script, "--level", "Hard:1000", "--pref", "IsFirstTime=0"];
        var (code, output) = AppProcess.Run(Args());
        Assert.True(code == 0, output);
        var lifted = JsonNode.Parse(File.ReadAllText(dir.File("lifted.json")))!["level"]!;
        Assert.Equal(12, (int)lifted["cursor"]!);
        Assert.Equal(12, (int)lifted["pending"]!);

        // The same ball dragged onto the first empty tube, at the points the dump gives.
        var tubes = lifted["tubes"]!.AsArray();
        var empty = tubes.Select((t, i) => (t, i)).First(x => x.t!["ids"]!.AsArray().Count == 0).i;
        // The invariant culture keeps the decimal point a point; a machine whose culture writes
        // 12,5 would otherwise put a comma in the script.
        string At(int i) => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{(double)tubes[i]!["screen"]![0]!} {(double)tubes[i]!["screen"]![1]!}");
        File.WriteAllText(script, $"10 drag {At(12)} {At(empty)} 12\n60 dump dropped.json\n61 quit\n");
        // Without this the second run would start from whatever the first one saved, and not from
        // the same state the drag points were read in.
        Directory.Delete(dir.File("data"), recursive: true);
        (code, output) = AppProcess.Run(Args());
        Assert.True(code == 0, output);
        var dropped = JsonNode.Parse(File.ReadAllText(dir.File("dropped.json")))!["level"]!;
        Assert.Equal(1, (int)dropped["undo"]!);
        Assert.Equal(-1, (int)dropped["pending"]!);
        // The ids run from the bottom of a tube to its top, so the source's last id must become
        // the target's first. A lifted ball still counts in its tube's ids, which is why the
        // source ends one shorter than in the earlier dump.
        Assert.Equal(tubes[12]!["ids"]!.AsArray()[^1]!.ToJsonString(), dropped["tubes"]![empty]!["ids"]![0]!.ToJsonString());
        Assert.Equal(tubes[12]!["ids"]!.AsArray().Count - 1, dropped["tubes"]![12]!["ids"]!.AsArray().Count);
    }

    [Fact]
    public void A_first_run_goes_from_the_boot_through_the_consent_dialog_to_the_menu()
    {
        using var dir = new TempFolder();
        var script = dir.File("boot.txt");
        // Two commands share frame 200, with the dump listed ahead of the key, and the state is
        // read again 30 frames after Enter.
        File.WriteAllText(script, "1 dump boot.json\n200 dump consent.json\n200 key Enter\n230 dump asked.json\n");
        File.AppendAllText(script, "231 quit\n");
        var (code, output) = AppProcess.Run(["--headless", "--data-dir", dir.File("data"), "--script", script]);
        Assert.True(code == 0, output);
        JsonNode Read(string name) => JsonNode.Parse(File.ReadAllText(dir.File(name)))!;

        Assert.Equal("Boot", (string?)Read("boot.json")["flow"]);
        var consent = Read("consent.json");
        Assert.Equal("Consent", (string?)consent["flow"]);
        Assert.Equal("MainMenu", (string?)consent["scene"]);
        var asked = Read("asked.json");
        Assert.Equal("Consent", (string?)asked["flow"]);
        Assert.Contains(asked["panels"]!.AsArray(), p => (string?)p!["name"] == "GameModePanel" && (string?)p["state"] == "Hide"); // Enter went to the dialog's layer, not the menu
    }

    /// <summary>Runs the built game headless on <paramref name="script"/> and hands back the dump it wrote.</summary>
    private static JsonNode Run(TempFolder dir, string run, IEnumerable<string> lines, params string[] args)
    {
        // The run's name ties its files together: script, data folder and dump. The given lines
        // must therefore dump to that name plus .json, or the read at the end throws. A data
        // folder for each name keeps one run's saves out of the next.
        var script = dir.File(run + ".txt");
        File.WriteAllLines(script, lines);
        var (code, output) = AppProcess.Run(["--headless", "--data-dir", dir.File("data-" + run), "--script", script, .. args]);
        Assert.True(code == 0, output);
        return JsonNode.Parse(File.ReadAllText(dir.File(run + ".json")))!;
    }

    private static string Centre(JsonNode dump, string button)
    {
        // The rect is x, y, width and height, so [100, 200, 80, 40] gives "140 220", ready to
        // follow a tap command. If several buttons carry the name, the last one listed is used; if
        // none does, Last throws.
        var rect = dump["buttons"]!.AsArray().Last(b => (string?)b!["name"] == button)!["rect"]!.AsArray();
        return string.Create(CultureInfo.InvariantCulture, $"{(double)rect[0]! + ((double)rect[2]! / 2)} {(double)rect[1]! + ((double)rect[3]! / 2)}");
    }

    [Theory]
    // From the frame the boot hands over to the splash, through the loading cover's fade in, its
    // hold and its fade out under the dialog as the menu comes.
    [InlineData(0, "ConsentAcceptAllButton", true)]
    [InlineData(1, "ConsentDenyAllButton", false)]
    [InlineData(2, "ConsentAcceptAllButton", true)]
    [InlineData(4, "ConsentDenyAllButton", false)]
    [InlineData(5, "ConsentAcceptAllButton", true)]
    [InlineData(6, "ConsentDenyAllButton", false)]
    public void A_tap_on_the_consent_dialog_counts_while_the_loading_cover_comes_and_goes_under_it(int afterHandOver, string button, bool granted)
    {
        using var dir = new TempFolder();

        // No partner server: the boot then never waits on the network, and every run is frame-exact.
        File.WriteAllText(dir.File("quiet.json"), """{ "partnerApiBase": "" }""");
        string[] args = ["--settings", dir.File("quiet.json")];
        // One dump per frame for 30 frames lets the test find the hand-over frame afterwards. The
        // extra look.json is there because Run reads back a dump named after its run.
        var look = Enumerable.Range(1, 30).Select(f => $"{f} dump look{f}.json").Append("31 dump look.json").Append("32 quit");
        Run(dir, "look", look, args);
        var handOver = Enumerable.Range(1, 30).First(f => (string?)JsonNode.Parse(File.ReadAllText(dir.File($"look{f}.json")))!["scene"] == "Splash");
        var shown = JsonNode.Parse(File.ReadAllText(dir.File($"look{handOver}.json")))!;
        Assert.Equal("Consent", (string?)shown["flow"]);

        // The second run repeats the first up to the tap, so the frame found there holds here too:
        // a hand-over at frame 6 with an offset of 4 taps at 10 and takes the final dump at 50.
        var at = handOver + afterHandOver;
        var after = Run(dir, "tap", [$"{at} tap {Centre(shown, button)}", $"{at} dump cover.json", $"{at + 40} dump tap.json", $"{at + 41} quit"], args);
        var cover = JsonNode.Parse(File.ReadAllText(dir.File("cover.json")))!;
        // Guards the timing itself: were the cover already gone at the tap, the case would pass
        // without testing anything about it.
        var coverUp = cover["panels"]!.AsArray().Any(p => (string?)p!["name"] == "LoadingPanel" && (bool)p["showing"]!);
        Assert.True(coverUp || (string?)cover["scene"] == "Splash", "the tap came once the cover had gone");
        Assert.Equal("Menu", (string?)after["flow"]);
        Assert.Equal("MainMenu", (string?)after["scene"]);
        // The answer is also read from disk, in the data folder Run made for "tap", so it must
        // have been saved and not just have closed the dialog.
        var consents = JsonNode.Parse(File.ReadAllText(Path.Combine(dir.File("data-tap"), "consent.json")))!["consents"]!.AsArray();
        Assert.All(consents, c => Assert.Equal(granted, (bool)c!["granted"]!));
    }

    [Fact]
    public void A_tube_tap_eight_frames_after_continue_lifts_a_ball_of_the_next_level()
    {
        using var dir = new TempFolder();
        string[] args = ["--level", "Easy:1", "--pref", "IsFirstTime=0"];
        // The level is read from a short first run and solved here, so the taps follow the board
        // the game really deals.
        var tubes = Run(dir, "start", ["2 dump start.json", "3 quit"], args)["level"]!["tubes"]!.AsArray();
        var solution = Solver.Solve(new Board(tubes.Select(t => t!["ids"]!.AsArray().Select(i => (int)i!))));
        Assert.Equal(SolveStatus.Solved, solution.Status);
        string At(JsonNode tube) => string.Create(CultureInfo.InvariantCulture, $"{(double)tube["screen"]![0]!} {(double)tube["screen"]![1]!}");
        var taps = new List<string>();
        var frame = 10;
        foreach (var move in solution.Moves)
        {
            // Each move takes four frames: the source is tapped, the target two frames later, and
            // the next move starts two after that. Six moves would tap from frame 10 to 32 and
            // leave frame at 34, so won would be 114.
            taps.Add($"{frame} tap {At(tubes[move.From]!)}");
            taps.Add($"{frame + 2} tap {At(tubes[move.To]!)}");
            frame += 4;
        }

        var won = frame + 80;
        var complete = Run(dir, "complete", [.. taps, $"{won} dump complete.json", $"{won + 1} quit"], args);
        Assert.Equal("Complete", (string?)complete["flow"]);
        // Replays the whole win from a new data folder, then continues. The dump comes seven
        // frames after that tap, one before the tube tap of the last run, to learn where the next
        // level's tubes are.
        var next = Run(dir, "next", [.. taps, $"{won} tap {Centre(complete, "ContinueButton")}", $"{won + 7} dump next.json", $"{won + 8} quit"], args);
        Assert.Equal(2, (int)next["level"]!["no"]!);
        var full = next["level"]!["tubes"]!.AsArray().Select((t, i) => (t, i)).First(x => x.t!["ids"]!.AsArray().Count > 0);

        // The same replay again, now with the tube tap at eight frames. The dump 32 frames later
        // must show that very tube's ball pending, in level 2.
        var lifted = Run(dir, "lifted", [.. taps, $"{won} tap {Centre(complete, "ContinueButton")}", $"{won + 8} tap {At(full.t!)}", $"{won + 40} dump lifted.json", $"{won + 41} quit"], args);
        Assert.Equal("Playing", (string?)lifted["flow"]);
        Assert.Equal(2, (int)lifted["level"]!["no"]!);
        Assert.Equal(full.i, (int)lifted["level"]!["pending"]!);
    }
}
