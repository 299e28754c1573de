/*
 * Runs the game through AppProcess with a script of frame-numbered commands, then compares what
 * the game reported with what it drew. The JSON dumps give the viewport, the rectangles of tubes
 * and buttons, the ball positions and the frame counters, and the screenshots give the pixels to
 * hold against them. Script, data folder and results live in a temporary folder per test, so the
 * tests share no state. The script has to be written before the run, and the results are read once
 * the run has returned; the click test alone reads a dump while the game is still going.
 * DiffersFromBackground is the shared pixel check.
 */
using System.Text.Json.Nodes;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>
/// The real Raylib window (under Xvfb in CI), each game on a display of its own. Skipped, with the
/// reason, where no display exists.
/// </summary>
public sealed class WindowTests
{
    /// <summary>
    /// Takes ball and tube positions from the dump and looks for something drawn at those pixels in
    /// a screenshot of the same frame.
    /// </summary>
    [Fact]
    public void The_window_draws_tubes_and_balls_where_the_dump_says_they_are()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        using var dir = new TempFolder();
        var script = dir.File("script.txt");
        // Screenshot and dump share frame 10 so that they describe the same moment; a later dump
        // could list positions the picture does not show.
        File.WriteAllText(script, "10 screenshot shot.png\n10 dump state.json\n11 quit\n");
        var (code, output) = AppProcess.Run(["--data-dir", dir.File("data"), "--script", script, "--pref", "IsFirstTime=0", "--level", "Easy:1"]);
        Assert.True(code == 0, output);

        // Text is drawn with the font the build embedded, not raylib's fallback, and the C allocator
        // took the tuning that keeps freed graphics memory from staying resident.
        Assert.DoesNotContain("font:", output, StringComparison.Ordinal);
        // Both checks look for the absence of a message, so they hold only while the game's
        // wording keeps these phrases; rewording a message there means changing it here too.
        Assert.DoesNotContain("freed graphics memory", output, StringComparison.Ordinal);

        var png = Png.Read(dir.File("shot.png"));
        var state = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);

        // The background is a smooth vertical gradient: compare each point with the left edge of its row.
        var balls = state["level"]!["tubes"]!.AsArray().SelectMany(t => t!["ballScreen"]!.AsArray()).ToList();
        // An empty list would let the loop below pass without checking a single ball. The same
        // guard stands before the loop over empty tubes.
        Assert.NotEmpty(balls);
        foreach (var ball in balls)
        {
            // The dump holds fractional coordinates; the cast drops the fraction to name a pixel,
            // so 270.8 becomes 270.
            var (x, y) = ((int)(double)ball![0]!, (int)(double)ball[1]!);
            Assert.True(DiffersFromBackground(png, x, y), $"no ball drawn at {x},{y}");
        }

        var empty = state["level"]!["tubes"]!.AsArray().Where(t => t!["ids"]!.AsArray().Count == 0).ToList();
        Assert.NotEmpty(empty);
        foreach (var tube in empty)
        {
            // The middle of an empty tube's hit area is glass: faint, but not the background.
            var (x, y) = ((int)(double)tube!["screen"]![0]!, (int)(double)tube["screen"]![1]!);
            // The threshold is 6 instead of the default 40 because glass changes the colour so
            // little. A summed channel difference of 7 already counts as drawn.
            Assert.True(DiffersFromBackground(png, x, y, 6), $"no tube drawn at {x},{y}");
        }
    }

    /// <summary>
    /// Compares the drawn and rested frame counters over a quiet stretch, then checks that a tap
    /// makes the drawn counter move again.
    /// </summary>
    [Fact]
    public void At_rest_the_window_draws_nothing_and_a_tap_draws_the_panel_that_opens()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        using var dir = new TempFolder();
        JsonNode Read(string name) => JsonNode.Parse(File.ReadAllText(dir.File(name)))!;
        (long Drawn, long Rested) Drawing(JsonNode n) => ((long)n["drawing"]!["drawn"]!, (long)n["drawing"]!["rested"]!);
        // Plays one script from start to exit. The script and dump names are reused between calls,
        // so a second call overwrites the first one's files, while the data folder gets a new name
        // each time so that nothing saved by the first run changes the second.
        void Play(string lines)
        {
            var script = dir.File("script.txt");
            File.WriteAllText(script, lines);
            var (code, output) = AppProcess.Run(["--data-dir", dir.File("data-" + Guid.NewGuid().ToString("N")), "--script", script, "--pref", "IsFirstTime=0", "--start-scene", "MainMenu"]);
            Assert.True(code == 0, output);
        }

        // The first run finds the button, the second taps it after the same stretch at rest.
        Play("200 dump a.json\n300 dump b.json\n301 quit\n");
        // Single fails if the button is missing or listed twice, so the tap cannot go to the wrong
        // one. The rectangle is x, y, width, height.
        var play = Read("b.json")["buttons"]!.AsArray().Single(x => (string?)x!["name"] == "PlayButton")!["rect"]!.AsArray().Select(v => (double)v!).ToArray();
        // The centre of the button: a rectangle of [170, 400, 200, 80] gives a tap at 270, 440.
        var (x, y) = ((int)(play[0] + (play[2] / 2)), (int)(play[1] + (play[3] / 2)));
        Play($"200 dump a.json\n300 dump b.json\n301 tap {x} {y}\n420 dump c.json\n421 quit\n");
        // All three dumps come from the second run, which replaced a.json and b.json, so their
        // counters belong to one process and can be compared.
        var (a, b, c) = (Read("a.json"), Read("b.json"), Read("c.json"));

        Assert.Equal(Drawing(a).Drawn, Drawing(b).Drawn);
        // From frame 200 to frame 300 there are 100 frames, and all of them have to be counted as
        // rested; together with the unchanged drawn count this rules out a single redraw in
        // between.
        Assert.Equal(100, Drawing(b).Rested - Drawing(a).Rested);

        // How many frames the opening takes depends on how fast this machine draws; that it is drawn does not.
        Assert.True(Drawing(c).Drawn > Drawing(b).Drawn, "the panel the tap opened was never drawn");
        Assert.True((bool)c["panels"]!.AsArray().Single(p => (string?)p!["name"] == "GameModePanel")!["showing"]!);
    }

    /// <summary>
    /// Resizes one running game twice, to a wide and then a tall shape, and applies the same layout
    /// and pixel checks to both.
    /// </summary>
    [Fact]
    public void A_resized_window_is_laid_out_and_drawn_for_its_new_shape_at_its_new_size()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        using var dir = new TempFolder();
        var script = dir.File("script.txt");
        // The dump at frame 29 comes just before the first resize and serves as the baseline for
        // the drawn counter. Each resize is then given 90 frames before its dump and screenshot.
        File.WriteAllText(script, "29 dump tall.json\n30 window 900 600\n120 dump wide.json\n120 screenshot wide.png\n130 window 1080 1440\n220 dump big.json\n220 screenshot big.png\n221 quit\n");
        var (code, output) = AppProcess.Run(["--data-dir", dir.File("data"), "--script", script, "--pref", "IsFirstTime=0", "--level", "Normal:1"]);
        Assert.True(code == 0, output);
        JsonNode Read(string name) => JsonNode.Parse(File.ReadAllText(dir.File(name)))!;
        var tall = Read("tall.json");

        foreach (var (name, width, height) in new[] { ("wide", 900, 600), ("big", 1080, 1440) })
        {
            var state = Read(name + ".json");
            var png = Png.Read(dir.File(name + ".png"));
            Assert.Equal((width, height), ((int)state["viewport"]![0]!, (int)state["viewport"]![1]!));
            // The dump and the picture are checked separately: the game could report the new
            // viewport and still save a picture of the old size.
            Assert.Equal((width, height), (png.Width, png.Height));

            // A resize is a change: the window drew the new shape rather than resting on the old picture.
            Assert.True((long)state["drawing"]!["drawn"]! > (long)tall["drawing"]!["drawn"]!, $"{name}: nothing drawn since the resize");

            var tubes = state["level"]!["tubes"]!.AsArray();
            var rects = tubes.Select(t => t!["rect"]!.AsArray().Select(v => (double)v!).ToArray()).ToList();
            for (var i = 0; i < rects.Count; i++)
            {
                var r = rects[i];
                // Touching the border is allowed: in a window 900 wide, a tube at x 850 with width
                // 50 ends at exactly 900 and passes.
                Assert.True(r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= width && r[1] + r[3] <= height, $"{name}: tube {i} at [{string.Join(", ", r)}] leaves the window");
                for (var j = i + 1; j < rects.Count; j++)
                {
                    var o = rects[j];
                    // Two rectangles overlap when their spans cross on both axes. The comparisons
                    // are strict, so neighbours sharing an edge pass: with one tube spanning 0 to
                    // 50 and the next starting at 50, 50 < 50 is false. Starting j at i + 1 tests
                    // each pair once and never a tube against itself.
                    Assert.False(r[0] < o[0] + o[2] && o[0] < r[0] + r[2] && r[1] < o[1] + o[3] && o[1] < r[1] + r[3], $"{name}: tubes {i} and {j} overlap");
                }
            }

            foreach (var button in state["buttons"]!.AsArray())
            {
                var r = button!["rect"]!.AsArray().Select(v => (double)v!).ToArray();
                Assert.True(r[0] >= 0 && r[1] >= 0 && r[0] + r[2] <= width && r[1] + r[3] <= height, $"{name}: {button["name"]} leaves the window");
            }

            // Drawn where the dump says, in the picture of the new size.
            foreach (var ball in tubes.SelectMany(t => t!["ballScreen"]!.AsArray()))
            {
                var (x, y) = ((int)(double)ball![0]!, (int)(double)ball[1]!);
                Assert.True(DiffersFromBackground(png, x, y), $"{name}: no ball drawn at {x},{y}");
            }
        }

        // The first tube must have a different rectangle in the two shapes, which shows that the
        // layout was worked out again for the second resize.
        Assert.NotEqual(Read("wide.json")["level"]!["tubes"]![0]!["rect"]!.ToJsonString(), Read("big.json")["level"]!["tubes"]![0]!["rect"]!.ToJsonString());
    }

    /// <summary>
    /// Sends a click through the X server while the game runs, then reads from a later dump which
    /// tube the game holds as pending.
    /// </summary>
    [Fact]
    public async Task After_a_resize_a_real_click_on_a_tube_where_the_dump_shows_it_lifts_that_tube()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        // The lease is passed to the run as well, so that game and pointer meet on the same
        // display. Disposal goes in reverse order, which closes the pointer's connection before
        // the lease is given up.
        using var display = TestDisplay.Lease();
        using var pointer = XPointer.Open(display.Name);
        Assert.SkipWhen(pointer is null, "no X display (or no libX11) to click with");
        using var dir = new TempFolder();
        var script = dir.File("script.txt");

        // The click happens while the game runs: the script leaves it ten seconds between the dumps.
        File.WriteAllText(script, "30 window 900 600\n100 dump ready.json\n700 dump after.json\n701 quit\n");
        var pid = 0;
        // The run goes to another thread because it returns only with the exit code and output,
        // and the click has to happen before that. The started callback hands over the process id
        // from that thread, hence the volatile write here and the volatile read at the click.
        var run = Task.Run(() => AppProcess.Run(["--data-dir", dir.File("data"), "--script", script, "--pref", "IsFirstTime=0", "--level", "Normal:1"], started: id => Volatile.Write(ref pid, id), display: display));
        var ready = dir.File("ready.json");
        // Waits for the first dump, but also stops when the run ends, so a game that fails at
        // startup does not leave the test polling forever. The assertion after the loop then shows
        // that game's output.
        while (!File.Exists(ready) && !run.IsCompleted)
        {
            await Task.Delay(50, TestContext.Current.CancellationToken);
        }

        Assert.True(File.Exists(ready), run.IsCompleted ? (await run).Output : "no dump");
        var state = JsonNode.Parse(File.ReadAllText(ready))!;
        Assert.Equal("[900,600]", state["viewport"]!.ToJsonString());
        var tubes = state["level"]!["tubes"]!.AsArray();

        // The last tube with balls: far from where the 540x960 layout the window opened with had it.
        var tube = Enumerable.Range(0, tubes.Count).Last(i => tubes[i]!["ids"]!.AsArray().Count > 0);
        // The dump is taken after the resize, so this point belongs to the 900x600 layout. Click
        // expects coordinates relative to the game's window and translates them to the root window
        // itself.
        var point = tubes[tube]!["screen"]!.AsArray();
        Assert.True(pointer!.Click(Volatile.Read(ref pid), (int)(double)point[0]!, (int)(double)point[1]!), "the game's window was not found on the display");

        var (code, output) = await run;
        Assert.True(code == 0, output);
        var after = JsonNode.Parse(File.ReadAllText(dir.File("after.json")))!;
        // The pending value is compared with the tube's index in the dump's array, so a click that
        // landed on a neighbouring tube fails as well as one that was lost.
        Assert.Equal(tube, (int)after["level"]!["pending"]!);
    }

    /// <summary>
    /// Compares the board pixel by pixel between frame 1 and frame 120.
    /// </summary>
    [Fact]
    public void The_first_frame_drawn_straight_into_the_window_and_the_copy_kept_at_rest_show_the_same_board()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        using var dir = new TempFolder();
        var script = dir.File("script.txt");
        File.WriteAllText(script, "1 screenshot first.png\n120 screenshot rest.png\n120 dump rest.json\n121 quit\n");
        var (code, output) = AppProcess.Run(["--data-dir", dir.File("data"), "--script", script, "--pref", "IsFirstTime=0", "--level", "Easy:1"]);
        Assert.True(code == 0, output);

        var state = JsonNode.Parse(File.ReadAllText(dir.File("rest.json")))!;
        // Without a rested frame, the second screenshot would not show the kept copy and the
        // comparison would prove nothing about it.
        Assert.True((long)state["drawing"]!["rested"]! > 0, "the level never came to rest");
        var (first, rest) = (Png.Read(dir.File("first.png")), Png.Read(dir.File("rest.png")));
        Assert.Equal((first.Width, first.Height), (rest.Width, rest.Height));

        // The board, from the top of the highest tube to the bottom of the lowest (a banner may come in below).
        var rects = state["level"]!["tubes"]!.AsArray().Select(t => t!["rect"]!.AsArray().Select(v => (double)v!).ToArray()).ToList();
        // Rounded outwards to take in partly covered rows: a top of 100.6 becomes 100, and a
        // bottom of 500.2 becomes 501, which the loop excludes, so row 500 is the last one
        // compared.
        var (top, bottom) = ((int)rects.Min(r => r[1]), (int)Math.Ceiling(rects.Max(r => r[1] + r[3])));
        var differing = 0;
        for (var y = Math.Max(0, top); y < Math.Min(first.Height, bottom); y++)
        {
            for (var x = 0; x < first.Width; x++)
            {
                var (a, b) = (first[x, y], rest[x, y]);
                // Tolerates a summed channel difference of up to 3: being off by 1 in each of red,
                // green and blue passes, while 2, 1 and 1 add up to 4 and count as a differing
                // pixel.
                differing += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B) > 3 ? 1 : 0;
            }
        }

        Assert.True(differing == 0, $"{differing} pixels of the board differ between the first frame and the frame at rest");
    }

    [Fact]
    public void A_remembered_window_size_is_the_viewport_from_the_first_frame_on()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        using var dir = new TempFolder();
        var script = dir.File("script.txt");
        File.WriteAllText(script, "1 dump first.json\n10 screenshot shot.png\n11 quit\n");
        // The last two numbers of the placement are the size that the dump of frame 1 and the
        // later screenshot must show, in place of the 540x960 seen without this preference.
        var (code, output) = AppProcess.Run(["--data-dir", dir.File("data"), "--script", script, "--pref", "IsFirstTime=0", "--level", "Easy:1", "--pref", "WindowPlacement=40,40,900,600"]);
        Assert.True(code == 0, output);

        var first = JsonNode.Parse(File.ReadAllText(dir.File("first.json")))!;
        Assert.Equal("[900,600]", first["viewport"]!.ToJsonString());
        // A layout still made for a height of 960 could put tubes below 600, so the viewport
        // numbers alone are not enough; y plus height has to stay within the window.
        Assert.All(first["level"]!["tubes"]!.AsArray(), t => Assert.True((double)t!["rect"]![1]! + (double)t["rect"]![3]! <= 600, $"a tube reaches below the window: {t["rect"]!.ToJsonString()}"));
        var png = Png.Read(dir.File("shot.png"));
        Assert.Equal((900, 600), (png.Width, png.Height));
    }

    /// <summary>
    /// The missing data folder is the evidence that the game stopped before doing any work, and the
    /// output has to name the option that was refused.
    /// </summary>
    [Fact]
    public void A_bad_option_is_refused_with_exit_code_2_and_nothing_runs()
    {
        using var dir = new TempFolder();
        var (code, output) = AppProcess.Run(["--data-dir", dir.File("data"), "--frames", "soon"]);
        Assert.Equal(2, code);
        Assert.Contains("--frames", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir.File("data")));
    }

    /// <summary>
    /// Sums the red, green and blue distances between a pixel and the one at x = 1 in the same row.
    /// This relies on the background being even along a row and on nothing being drawn at that left
    /// edge. For example, (100, 120, 140) against (90, 110, 130) gives 30: different at a threshold
    /// of 6, but not at the default 40.
    /// </summary>
    private static bool DiffersFromBackground(Png png, int x, int y, int threshold = 40)
    {
        var (r, g, b) = png[x, y];
        var (br, bg, bb) = png[1, y];
        return Math.Abs(r - br) + Math.Abs(g - bg) + Math.Abs(b - bb) > threshold;
    }
}
