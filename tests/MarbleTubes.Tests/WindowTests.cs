using System.Text.Json.Nodes;
using MarbleTubes.Tests.Support;

namespace MarbleTubes.Tests.App;

/// <summary>The real Raylib window (under Xvfb in CI). Skipped, with the reason, where no display exists.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    [Fact]
    public void The_window_draws_tubes_and_balls_where_the_dump_says_they_are()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset); run under xvfb-run to include the window test");
        using var dir = new TempFolder();
        var script = dir.File("script.txt");
        File.WriteAllText(script, "10 screenshot shot.png\n10 dump state.json\n11 quit\n");
        var (code, output) = AppProcess.Run(["--data-dir", dir.File("data"), "--script", script, "--pref", "IsFirstTime=0", "--level", "Easy:1"]);
        Assert.True(code == 0, output);

        var png = Png.Read(dir.File("shot.png"));
        var state = JsonNode.Parse(File.ReadAllText(dir.File("state.json")))!;
        Assert.Equal(540, png.Width);
        Assert.Equal(960, png.Height);

        // The background is a smooth vertical gradient: compare each point with the left edge of its row.
        var balls = state["level"]!["tubes"]!.AsArray().SelectMany(t => t!["ballScreen"]!.AsArray()).ToList();
        Assert.NotEmpty(balls);
        foreach (var ball in balls)
        {
            var (x, y) = ((int)(double)ball![0]!, (int)(double)ball[1]!);
            Assert.True(DiffersFromBackground(png, x, y), $"no ball drawn at {x},{y}");
        }

        var empty = state["level"]!["tubes"]!.AsArray().Where(t => t!["ids"]!.AsArray().Count == 0).ToList();
        Assert.NotEmpty(empty);
        foreach (var tube in empty)
        {
            // The middle of an empty tube's hit area is glass: faint, but not the background.
            var (x, y) = ((int)(double)tube!["screen"]![0]!, (int)(double)tube["screen"]![1]!);
            Assert.True(DiffersFromBackground(png, x, y, 6), $"no tube drawn at {x},{y}");
        }
    }

    [Fact]
    public void At_rest_the_window_draws_nothing_and_a_tap_draws_the_panel_that_opens()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset); run under xvfb-run to include the window test");
        using var dir = new TempFolder();
        JsonNode Read(string name) => JsonNode.Parse(File.ReadAllText(dir.File(name)))!;
        (long Drawn, long Rested) Drawing(JsonNode n) => ((long)n["drawing"]!["drawn"]!, (long)n["drawing"]!["rested"]!);
        void Play(string lines)
        {
            var script = dir.File("script.txt");
            File.WriteAllText(script, lines);
            var (code, output) = AppProcess.Run(["--data-dir", dir.File("data-" + Guid.NewGuid().ToString("N")), "--script", script, "--pref", "IsFirstTime=0", "--start-scene", "MainMenu"]);
            Assert.True(code == 0, output);
        }

        // The first run finds the button, the second taps it after the same stretch at rest.
        Play("200 dump a.json\n300 dump b.json\n301 quit\n");
        var play = Read("b.json")["buttons"]!.AsArray().Single(x => (string?)x!["name"] == "PlayButton")!["rect"]!.AsArray().Select(v => (double)v!).ToArray();
        var (x, y) = ((int)(play[0] + (play[2] / 2)), (int)(play[1] + (play[3] / 2)));
        Play($"200 dump a.json\n300 dump b.json\n301 tap {x} {y}\n420 dump c.json\n421 quit\n");
        var (a, b, c) = (Read("a.json"), Read("b.json"), Read("c.json"));

        Assert.Equal(Drawing(a).Drawn, Drawing(b).Drawn);
        Assert.Equal(100, Drawing(b).Rested - Drawing(a).Rested);

        // How many frames the opening takes depends on how fast this machine draws; that it is drawn does not.
        Assert.True(Drawing(c).Drawn > Drawing(b).Drawn, "the panel the tap opened was never drawn");
        Assert.True((bool)c["panels"]!.AsArray().Single(p => (string?)p!["name"] == "GameModePanel")!["showing"]!);
    }

    [Fact]
    public void A_bad_option_is_refused_with_exit_code_2_and_nothing_runs()
    {
        using var dir = new TempFolder();
        var (code, output) = AppProcess.Run(["--data-dir", dir.File("data"), "--frames", "soon"]);
        Assert.Equal(2, code);
        Assert.Contains("--frames", output, StringComparison.Ordinal);
        Assert.False(Directory.Exists(dir.File("data")));
    }

    private static bool DiffersFromBackground(Png png, int x, int y, int threshold = 40)
    {
        var (r, g, b) = png[x, y];
        var (br, bg, bb) = png[1, y];
        return Math.Abs(r - br) + Math.Abs(g - bg) + Math.Abs(b - bb) > threshold;
    }
}
