/*
 * Runs the game headless against a temporary copy of the content in which an Expert mode has been
 * added purely by editing modes.json and copying a level file. The tests drive it through taps and
 * command-line options, then read the JSON dump and the saved preferences to see that the new mode
 * is offered, played, recorded and chained from Hard. Win finishes whatever level is on the board
 * by solving it and replaying the moves. The last tests cover bad input: an unknown mode on the
 * command line and a mode table that cannot be used.
 */
using System.Text.Json.Nodes;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>Modes are content: a row of modes.json and a level file make a mode, with no code behind it.</summary>
public sealed class ModeTableTests
{
    private static readonly string[] ModeButtons = ["EasyButton", "NormalButton", "HardButton", "ExpertButton"];

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The shipped content with a fourth mode: Hard's row copied as Expert, over a copy of Hard's file.</summary>
    private static string WithExpert(TempFolder dir, bool afterHard = false)
    {
        // The copy lives under the caller's temporary folder, so that folder must outlive the game
        // reading it; the tests get this by declaring it first, since using variables are disposed
        // in reverse order.
        var content = dir.File("content");
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(content, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        // File.Copy refuses to overwrite, so this throws if the shipped content ever has an
        // Expert.json of its own.
        File.Copy(Path.Combine(content, "levels", "Hard.json"), Path.Combine(content, "levels", "Expert.json"));
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "modes.json")))!;
        var modes = table["modes"]!.AsArray();
        // A JsonNode can have only one parent, so Hard's row has to be cloned before it can be
        // added to the array again.
        var expert = modes.Single(m => (string?)m!["name"] == "Hard")!.DeepClone();
        expert["name"] = "Expert";
        expert["levels"] = "levels/Expert.json";
        modes.Add(expert);
        // Hard's link is set after the clone was taken; set earlier, it would be copied too and
        // Expert would name itself as the next mode.
        if (afterHard)
        {
            modes.Single(m => (string?)m!["name"] == "Hard")!["next"] = "Expert";
        }

        File.WriteAllText(Path.Combine(content, "modes.json"), table.ToJsonString());
        return content;
    }

    /// <summary>
    /// Counted from the shipped file rather than written down, so the tests follow changes to Hard.
    /// It holds for Expert too, whose file is a copy.
    /// </summary>
    private static int HardLevelCount => LevelJson.Parse(File.ReadAllText(Path.Combine(Shipped, "levels", "Hard.json"))).Count;

    [Theory]
    [InlineData("540x960")]
    [InlineData("960x540")]
    public void A_fourth_row_is_offered_by_the_chooser_and_its_grid_is_open_from_the_start(string size)
    {
        using var dir = new TempFolder();
        using var game = new TestGame(contentDir: WithExpert(dir), args: ["--start-scene", "MainMenu", "--size", size]);
        game.Frames(2);
        game.TapButton("PlayButton");
        game.Frames(20);

        // Every mode's button lies inside the window, none over another.
        var dump = game.Dump();
        var viewport = LayoutChecks.Viewport(dump);
        var modes = ModeButtons.Select(b => LayoutChecks.Button(dump, b)).ToList();
        for (var i = 0; i < modes.Count; i++)
        {
            Assert.True(LayoutChecks.Inside(modes[i], viewport), $"mode button {i} {modes[i]} leaves the window at {size}");
            for (var j = i + 1; j < modes.Count; j++)
            {
                Assert.False(LayoutChecks.Overlap(modes[i], modes[j]), $"mode buttons {i} and {j} overlap at {size}");
            }
        }

        // The three shipped modes and the added one each have a progress entry, and a mode never
        // played starts at 0.
        Assert.Equal(4, dump["progress"]!.AsObject().Count);
        Assert.Equal(0, (int)dump["progress"]!["Expert"]!);

        game.TapButton("ExpertButton");
        game.Frames(20);
        var grid = game.Dump();
        Assert.True((bool)grid["panels"]!.AsArray().Single(p => (string?)p!["name"] == "LevelsPanel")!["showing"]!);
        var tiles = grid["tiles"]!.AsArray();
        Assert.Equal(HardLevelCount, tiles.Count);
        // With no level complete, only the first level is open; the second shows that the grid
        // still locks by progress.
        Assert.False((bool)tiles[0]!["locked"]!);
        Assert.True((bool)tiles[1]!["locked"]!);
    }

    [Fact]
    public void A_fourth_row_is_played_and_won_from_the_command_line_and_keeps_its_own_progress()
    {
        using var dir = new TempFolder();
        using var game = new TestGame(contentDir: WithExpert(dir), args: ["--level", "Expert:1"]);
        game.Frames(2);
        var level = game.Dump()["level"]!.AsObject();
        Assert.Equal("Expert", (string?)level["mode"]);
        Assert.Equal(1, (int)level["no"]!);

        Win(game);
        var won = game.Dump();
        Assert.Equal("Over", (string?)won["level"]!["state"]);
        // Hard shares the same levels but must stay at 0, which shows that progress is stored by
        // mode and not by level content.
        Assert.Equal(1, (int)won["progress"]!["Expert"]!);
        Assert.Equal(0, (int)won["progress"]!["Hard"]!);
        // The preference keys start with the mode's name from the table, so renaming a row would
        // detach the progress saved under the old name.
        Assert.Equal(1, game.Engine.Prefs.GetInt("Expert_Level_Complete"));
        Assert.Equal((int)won["level"]!["stars"]!, game.Engine.Prefs.GetInt("Expert_Level_1_Stars"));
        Assert.Equal("Expert", game.Engine.Prefs.GetString("Last_Mode"));
    }

    [Fact]
    public void The_end_of_a_mode_offers_the_mode_its_row_names_next()
    {
        using var dir = new TempFolder();
        var last = HardLevelCount;
        // Starts on Hard's last level with all before it recorded as complete. If Hard had 50
        // levels, this would be level 50 with a progress of 49, so a single win finishes the mode.
        using var game = new TestGame(contentDir: WithExpert(dir, afterHard: true), args: ["--level", $"Hard:{last}", "--pref", $"Hard_Level_Complete={last - 1}"]);
        game.Frames(2);
        Win(game);
        game.Frames(80);
        game.TapButton("ContinueButton");
        game.Frames(30);
        Assert.Equal(global::MarbleTubes.Game.Screens.InGame.UIManager.ModeDoneTitle, (string?)game.Dump()["popup"]!["title"]);
        // The button's words come from the row's next entry, and pressing it must open that mode
        // at level 1.
        Assert.Equal("Play Expert", game.Button("PopUpButton1").GameObject.GetComponentInChildren<MarbleTubes.Engine.Ui.UiText>(includeInactive: true)!.Text);
        game.TapButton("PopUpButton1");
        game.Frames(90);
        var level = game.Dump()["level"]!;
        Assert.Equal("Expert", (string?)level["mode"]);
        Assert.Equal(1, (int)level["no"]!);
    }

    /// <summary>
    /// Wins the current level through the interface: the ball ids in the dump become a Board, the
    /// solver finds the moves, and each is played as a tap on the source tube and one on the
    /// target. It needs a level in play with a solvable position.
    /// </summary>
    private static void Win(TestGame game)
    {
        var tubes = game.Dump()["level"]!["tubes"]!.AsArray().Select(t => t!["ids"]!.AsArray().Select(i => (int)i!).ToList()).ToList();
        var solution = Solver.Solve(new Board(tubes));
        Assert.Equal(SolveStatus.Solved, solution.Status);
        foreach (var move in solution.Moves)
        {
            game.TapTube(move.From);
            // A frame runs after each tap so that the game handles it before the next one arrives.
            game.Frames(1);
            game.TapTube(move.To);
            game.Frames(1);
        }
    }

    /// <summary>
    /// Runs the application as a separate process to see its exit code and output. The data folder
    /// is named but not created here, so its absence afterwards shows that the option was rejected
    /// before anything was written.
    /// </summary>
    [Fact]
    public void A_level_naming_no_mode_of_the_table_is_a_bad_option_that_touches_no_data_folder()
    {
        using var dir = new TempFolder();
        var (code, output) = AppProcess.Run(["--headless", "--level", "Expert:1", "--data-dir", dir.File("data")]);
        Assert.Equal(2, code);
        Assert.Contains("--level 'Expert:1': no mode is named Expert (known: Easy, Normal, Hard)", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir.File("data")));
    }

    /// <summary>
    /// Three ways to fail: null leaves modes.json out altogether, the second text breaks off inside
    /// the array, and the third is valid JSON whose path climbs out, since
    /// content/../levels/Easy.json lies beside the content folder and not in it.
    /// </summary>
    [Theory]
    [InlineData(null, "cannot be read")]
    [InlineData("{\"modes\": [", "is not valid JSON")]
    [InlineData("{\"modes\": [{\"name\": \"Easy\", \"levels\": \"../levels/Easy.json\"}]}", "is not a path inside the content folder")]
    public void A_table_that_cannot_be_used_stops_the_start_naming_its_file(string? text, string problem)
    {
        using var dir = new TempFolder();
        var content = dir.File("content");
        Directory.CreateDirectory(content);
        File.Copy(Path.Combine(Shipped, "settings.json"), Path.Combine(content, "settings.json"));
        if (text is not null)
        {
            File.WriteAllText(Path.Combine(content, "modes.json"), text);
        }

        // The exception comes out of the constructor, so there is no game to dispose.
        var e = Assert.Throws<ModeTableException>(() => new TestGame(contentDir: content));
        Assert.Equal(Path.Combine(content, "modes.json"), e.File);
        Assert.Contains(Path.Combine(content, "modes.json"), e.Message, StringComparison.Ordinal);
        Assert.Contains(problem, e.Message, StringComparison.Ordinal);
    }
}
