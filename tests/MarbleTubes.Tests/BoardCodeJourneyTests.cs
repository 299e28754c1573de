/*
 * Drives the game as a separate headless process and checks the JSON dumps it writes. A test
 * builds a script of frame-numbered taps, keys and dumps, runs it through Play, and compares the
 * result with the level library or the solver. Button positions are read from an earlier run's
 * dump, so many tests need a first run before they can write the real script. Runs given the same
 * data name share a data folder, which is how a restart is tested.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Codes;
using MarbleTubes.Levels.Solving;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>Codes through the whole game: the command line, the title's field, the editor and My puzzles, read back through the dump.</summary>
public sealed class BoardCodeJourneyTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so cases do not share scripts, dumps or saved
    /// data.
    /// </summary>
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Added to every run made through Play, so that the scripted taps and dumps start from the
    /// same preference.
    /// </summary>
    private static readonly string[] NoTutorial = ["--pref", "IsFirstTime=0"];

    /// <summary>Runs the game headless on <paramref name="data"/> with the script; the dumps it wrote, by file name.</summary>
    private Dictionary<string, JsonElement> Play(string data, string script, params string[] args)
    {
        // The name serves for both the script and the data folder. Reusing it overwrites the
        // script but keeps what the earlier run saved.
        var file = _dir.File(data + ".txt");
        File.WriteAllText(file, script);
        var (code, output) = AppProcess.Run(["--headless", "--data-dir", _dir.File(data), "--script", file, .. NoTutorial, .. args]);
        Assert.True(code == 0, output);
        var dumps = new Dictionary<string, JsonElement>();
        // The script itself tells which dumps to collect: a line such as "30 dump hard.json" has
        // three parts with "dump" in the middle. Dump names are looked up in the temp folder,
        // beside the script.
        foreach (var line in script.Split('\n'))
        {
            var parts = line.Split(' ');
            if (parts.Length == 3 && parts[1] == "dump")
            {
                using var doc = JsonDocument.Parse(File.ReadAllText(_dir.File(parts[2])));
                // The clone outlives the document, which is disposed at the end of this block.
                dumps[parts[2]] = doc.RootElement.Clone();
            }
        }

        return dumps;
    }

    private static (float X, float Y) Centre(JsonElement dump, string button)
    {
        foreach (var b in dump.GetProperty("buttons").EnumerateArray())
        {
            if (b.GetProperty("name").GetString() == button)
            {
                // The rect holds x, y, width and height: [10, 20, 100, 40] gives the centre (60,
                // 40).
                var r = b.GetProperty("rect");
                return (r[0].GetSingle() + (r[2].GetSingle() / 2), r[1].GetSingle() + (r[3].GetSingle() / 2));
            }
        }

        // A missing button fails here by name, rather than later as a tap that hits nothing.
        throw new InvalidOperationException($"no button {button}");
    }

    // Where the title puts the button is the title's business: the tap goes where a first look finds it.
    private string TapMakePuzzle(int frame) =>
        Tap(frame, Centre(Play("title", "20 dump title.json\n21 quit\n", "--start-scene", "MainMenu")["title.json"], "MakePuzzleButton"));

    /// <summary>
    /// Rounds to whole units and ignores the machine's culture: frame 20 at (60.4, 40) becomes "20
    /// tap 60 40" and a newline.
    /// </summary>
    private static string Tap(int frame, (float X, float Y) at) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame} tap {at.X:0} {at.Y:0}\n");

    /// <summary>
    /// Keeps the order of tubes and of balls within them, so comparing two results also catches a
    /// board that was merely rearranged.
    /// </summary>
    private static int[][] Tubes(JsonElement level) =>
        level.GetProperty("tubes").EnumerateArray().Select(t => t.GetProperty("ids").EnumerateArray().Select(i => i.GetInt32()).ToArray()).ToArray();

    [Fact]
    public void The_code_of_Hard_300_opens_the_same_board_with_the_same_par()
    {
        var hard = Play("hard", "30 dump hard.json\n31 quit\n", "--level", "Hard:300")["hard.json"].GetProperty("level");
        var code = hard.GetProperty("code").GetString()!;
        // The list counts from zero, so level 300 is at index 299. Encoding the shipped board here
        // checks the dumped code independently of the running game.
        Assert.Equal(BoardCode.Encode(LevelJson.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Hard.json"))[299].Board), code);

        // A separate data folder, so the code alone has to carry the board.
        var opened = Play("coded", "30 dump coded.json\n31 quit\n", "--code", code)["coded.json"].GetProperty("level");
        Assert.Equal("Code", opened.GetProperty("mode").GetString());
        Assert.Equal(code, opened.GetProperty("code").GetString());
        Assert.Equal(hard.GetProperty("par").GetInt32(), opened.GetProperty("par").GetInt32());
        Assert.Equal(Tubes(hard), Tubes(opened));
    }

    public static TheoryData<string, string> BadCodes()
    {
        // A valid code to spoil: two mixed full tubes and an empty one.
        var good = BoardCode.Encode(Board.Of([0, 1, 0, 1], [1, 0, 1, 0], []));
        // Swaps one character past the version prefix. Choosing B where an A stood, and A
        // otherwise, makes sure the code really changes.
        var changed = good[..6] + (good[6] == 'A' ? 'B' : 'A') + good[7..];
        // After the spoiled check come two full mixed tubes with no room for a move, then a third
        // tube whose extra ball makes 2 + 2 + 1 = 5 of colour 1, and last a version that is not
        // known.
        return new()
        {
            { changed, "the check does not match" },
            { BoardCode.Encode(Board.Of([0, 1, 0, 1], [1, 0, 1, 0])), BoardVerdict.UnsolvableText },
            { BoardCode.Encode(Board.Of([0, 1, 0, 1], [1, 0, 1, 0], [1])), "green (colour 1) has 5 balls" },
            { "MT7-00000-00000-00000", "unknown code version 7" },
        };
    }

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_bad_or_unsolvable_code_is_refused_on_the_command_line_and_in_the_field(string code, string reason)
    {
        var data = _dir.File("cli");
        // Runs the process directly because Play insists on exit code 0, while a refusal must give
        // 2.
        var (exit, output) = AppProcess.Run(["--headless", "--data-dir", data, "--code", code]);
        Assert.Equal(2, exit);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(data), "nothing is opened, not even the data folder");

        // The title's field: typed key by key, dashes left to the field; the answer comes by the next frame.
        var menu = Play("menu", "20 dump menu.json\n21 quit\n", "--start-scene", "MainMenu")["menu.json"];
        // The tap opens the field at frame 20; typing starts at frame 40, which leaves it time to
        // appear.
        var script = new StringBuilder(Tap(20, Centre(menu, "PlayCodeButton")));
        var frame = 40;
        foreach (var c in code.Replace("-", "", StringComparison.Ordinal))
        {
            // One key per frame, digits by their key names: "MT7" becomes M at 40, T at 41 and
            // Digit7 at 42.
            script.Append(CultureInfo.InvariantCulture, $"{frame++} key {(char.IsDigit(c) ? "Digit" + c : c.ToString())}\n");
        }

        // The increment moves on from Enter, so the dump comes two frames after it and the quit
        // three. With the 18 characters of the MT7 code, Enter falls on 58, the dump on 60 and the
        // quit on 61.
        script.Append(CultureInfo.InvariantCulture, $"{frame++} key Enter\n{frame + 1} dump field.json\n{frame + 2} quit\n");
        var field = Play("field", script.ToString(), "--start-scene", "MainMenu")["field.json"];
        // The dashes were never typed, so equality with the full code shows that the field put
        // them in.
        Assert.Equal(code, field.GetProperty("playCode").GetProperty("text").GetString());
        Assert.Contains(reason, field.GetProperty("playCode").GetProperty("message").GetString(), StringComparison.Ordinal);
        // A refused code must leave the game without a level.
        Assert.Equal(JsonValueKind.Null, field.GetProperty("level").ValueKind);
    }

    [Fact]
    public void A_board_built_by_taps_is_saved_listed_after_a_restart_played_and_opened_elsewhere_by_its_code()
    {
        // A first run only to learn where the editor's buttons are; its data folder is not used
        // again.
        var menu = Play("m", TapMakePuzzle(20) + "45 dump editor.json\n46 quit\n", "--start-scene", "MainMenu");
        var editor = menu["editor.json"];
        // The three taps on the fewer-tubes button below depend on this starting count of six.
        Assert.Equal(6, editor.GetProperty("editor").GetProperty("tubes").GetArrayLength());

        // Three tubes: [red, red, yellow, yellow] twice, and an empty one.
        var script = new StringBuilder(Tap(20, Centre(editor, "MakePuzzleButton")));
        var frame = 45;
        for (var i = 0; i < 3; i++)
        {
            // Input is spaced two frames apart, here at 47, 49 and 51.
            script.Append(Tap(frame += 2, Centre(editor, "FewerTubesButton")));
        }

        // Pairs of colour and tube, with tubes counted from 1. Each ball takes two taps, one on
        // the colour and one on the tube.
        foreach (var (colour, tube) in new[] { (0, 1), (0, 1), (2, 1), (2, 1), (0, 2), (0, 2), (2, 2), (2, 2) })
        {
            script.Append(Tap(frame += 2, Centre(editor, "EditorColour" + colour)));
            // TubeX counts from zero, hence the minus one: with three tubes, the first is tapped
            // at x = 211 and the second at 270.
            script.Append(CultureInfo.InvariantCulture, $"{frame += 2} tap {TubeX(tube - 1, 3):0} 334\n");
        }

        script.Append(CultureInfo.InvariantCulture, $"{frame += 2} dump built.json\n");
        script.Append(Tap(frame += 2, Centre(editor, "EditorSaveButton")));
        script.Append(CultureInfo.InvariantCulture, $"{frame += 2} quit\n");
        var built = Play("maker", script.ToString(), "--start-scene", "MainMenu")["built.json"].GetProperty("editor");
        // The raw JSON is stripped of whitespace so that its formatting does not matter.
        Assert.Equal("[[0,0,2,2],[0,0,2,2],[]]", built.GetProperty("tubes").GetRawText().Where(c => !char.IsWhiteSpace(c)).ToArray().Aggregate("", (a, c) => a + c));
        Assert.Equal("solvable", built.GetProperty("verdict").GetString());
        // The solver, run here in the test process, gives the move count that the editor, the
        // saved puzzle and the played level must all report.
        var expected = Solver.Solve(Board.Of([0, 0, 2, 2], [0, 0, 2, 2], [])).OptimalLength;
        Assert.Equal(expected, built.GetProperty("moves").GetInt32());

        // A new run on the same folder lists it; Play opens it as a board from its code.
        var list = Play("maker", Tap(20, Centre(editor, "MyPuzzlesButton")) + "45 dump list.json\n46 quit\n", "--start-scene", "MainMenu")["list.json"];
        // Exactly one entry also shows that saving did not store the puzzle twice.
        var saved = Assert.Single(list.GetProperty("myPuzzles").EnumerateArray().ToList());
        Assert.Equal("Puzzle 1", saved.GetProperty("name").GetString());
        Assert.Equal(expected, saved.GetProperty("par").GetInt32());
        var code = saved.GetProperty("code").GetString()!;
        // A third run on the same folder. The tap at 45 uses the list's own dump, since the play
        // button exists only there.
        var played = Play("maker", Tap(20, Centre(editor, "MyPuzzlesButton")) + Tap(45, Centre(list, "PuzzlePlayButton1")) + "120 dump played.json\n121 quit\n", "--start-scene", "MainMenu")["played.json"];
        Assert.Equal(code, played.GetProperty("level").GetProperty("code").GetString());
        Assert.Equal(expected, played.GetProperty("level").GetProperty("par").GetInt32());

        // This folder has no saved puzzles, so the board can come only from the code.
        var elsewhere = Play("elsewhere", "30 dump there.json\n31 quit\n", "--code", code)["there.json"].GetProperty("level");
        Assert.Equal(Tubes(played.GetProperty("level")), Tubes(elsewhere));
    }

    [Fact]
    public void The_editor_says_what_the_solver_finds_on_random_boards()
    {
        var open = Play("probe", TapMakePuzzle(20) + "45 dump probe.json\n46 quit\n", "--start-scene", "MainMenu")["probe.json"];
        // A fixed seed gives the same boards each time, so a failing index can be reproduced on
        // the same runtime.
        var rng = new Random(1313);
        var boards = new List<Board>();
        var script = new StringBuilder(Tap(20, Centre(open, "MakePuzzleButton")));
        var frame = 45;
        // Follows the editor's tube count from board to board: clearing is expected to remove
        // balls but keep the tubes.
        var tubes = 6;
        for (var n = 0; n < 100; n++)
        {
            // Two to four colours and up to two empty tubes, so two to six tubes in all.
            var colours = rng.Next(2, 5);
            var target = colours + rng.Next(0, 3);
            // Four balls of each colour are shuffled and cut into full tubes: three colours give
            // 12 balls in three tubes, and a target of five adds two empty ones. Without an empty
            // tube no mixed board can be solved, so the unsolvable verdict is exercised too.
            var balls = Enumerable.Range(0, colours).SelectMany(c => Enumerable.Repeat(c, 4)).OrderBy(_ => rng.Next()).ToArray();
            var board = new Board(balls.Chunk(4).Concat(Enumerable.Repeat(Array.Empty<int>(), target - colours)));
            boards.Add(board);
            script.Append(Tap(frame += 2, Centre(open, "EditorClearButton")));
            for (; tubes > target; tubes--)
            {
                // Only the difference from the previous board is tapped: going from six tubes to
                // four takes two taps.
                script.Append(Tap(frame += 2, Centre(open, "FewerTubesButton")));
            }

            for (; tubes < target; tubes++)
            {
                script.Append(Tap(frame += 2, Centre(open, "MoreTubesButton")));
            }

            // The tubes of the open editor sit where six tubes put them: a board of another size is laid
            // out afresh, so its rects come from the dump of the same frame count in a probe of that size.
            for (var t = 0; t < board.TubeCount; t++)
            {
                foreach (var ball in board.Tube(t))
                {
                    // Balls go in by the board's own order within the tube, which the comparison
                    // with the dump then confirms.
                    script.Append(Tap(frame += 2, Centre(open, "EditorColour" + ball)));
                    script.Append(CultureInfo.InvariantCulture, $"{frame += 2} tap {TubeX(t, target):0} 334\n");
                }
            }

            // One dump per board within a single run, which avoids starting the game a hundred
            // times.
            script.Append(CultureInfo.InvariantCulture, $"{frame += 2} dump board{n}.json\n");
        }

        script.Append(CultureInfo.InvariantCulture, $"{frame + 2} quit\n");
        var dumps = Play("random", script.ToString(), "--start-scene", "MainMenu");
        for (var n = 0; n < boards.Count; n++)
        {
            var seen = dumps[$"board{n}.json"].GetProperty("editor");
            // Checks first that the taps built the intended board; otherwise a wrong verdict could
            // come from a missed tap.
            Assert.Equal(Json(boards[n]), seen.GetProperty("tubes").GetRawText().Where(c => !char.IsWhiteSpace(c)).ToArray().Aggregate("", (a, c) => a + c));
            var solved = Solver.Solve(boards[n]);
            Assert.Equal(solved.Status == SolveStatus.Solved ? "solvable" : "unsolvable", seen.GetProperty("verdict").GetString());
            // The move count is compared only for solvable boards.
            if (solved.Status == SolveStatus.Solved)
            {
                Assert.Equal(solved.OptimalLength, seen.GetProperty("moves").GetInt32());
            }
        }
    }

    // One row of up to eight tubes, 60 units apart around the middle, at the 540x960 scale (1 unit = 0.978 px).
    private static float TubeX(int t, int count) => 270 + ((t - ((count - 1) / 2f)) * 60 * (540f / 552f));

    /// <summary>
    /// Writes the same compact form as the stripped dump, such as [[0,1],[]], with an empty tube as
    /// empty brackets.
    /// </summary>
    private static string Json(Board board) =>
        "[" + string.Join(",", board.ToArrays().Select(t => "[" + string.Join(",", t) + "]")) + "]";
}
