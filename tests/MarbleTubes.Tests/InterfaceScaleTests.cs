/*
 * Runs the game at many window sizes and checks the layout through its dump, which reports
 * buttons, tubes and balls in window pixels. Each test starts its own game, brings it to a screen
 * by taps or keys, lets some frames pass and then takes a new dump, because a dump describes only
 * the moment it was taken. LayoutChecks turns the dump into rectangles and holds the shared
 * checks, while Parse and Ids turn the size text and the tube contents into values to compare.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using MarbleTubes.Art;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Scenes;

namespace MarbleTubes.Tests;

/// <summary>
/// The interface follows the window: it grows with it (and with the monitor's density), a resize in the
/// middle of a level re-fits the board without losing a ball, and every dialog keeps its buttons in view.
/// </summary>
public sealed class InterfaceScaleTests
{
    /// <summary>
    /// Side of the undo button, in pixels, at scale 1; the test multiplies it by the expected
    /// scale, so a scale of 2 asks for 152.
    /// </summary>
    private const float UndoSize = 76;

    /// <summary>
    /// The last number is the scale expected for the window and density. In 1600x900 it is the
    /// short side over 540, 900 / 540 = 5/3, and a density of 2 does not raise it. In 1080x1920 a
    /// density of 2.5 is held at 1080 / 510, about 2.12.
    /// </summary>
    [Theory]
    [InlineData("540x960", 1f, 1f)]
    [InlineData("1080x1920", 1f, 2f)]
    [InlineData("2160x3840", 1f, 4f)]
    [InlineData("900x600", 1f, 1f)] // short of the reference, but the layout still fits at full size
    [InlineData("900x600", 0.5f, 0.9375f)]
    [InlineData("1600x900", 1f, 5f / 3f)]
    [InlineData("1920x1080", 1f, 2f)]
    [InlineData("1080x1920", 2.5f, 1080f / 510f)] // a dense monitor asks for more, as far as the layout still fits
    [InlineData("540x960", 2f, 540f / 510f)]
    [InlineData("1600x900", 2f, 5f / 3f)]
    public void Buttons_grow_with_the_window_and_the_monitor_density(string size, float contentScale, float scale)
    {
        using var game = new TestGame(args: ["--size", "540x960", "--level", "Easy:1"]);
        var (w, h) = Parse(size);
        // The game starts at 540x960 and is resized afterwards, so the scale has to come from the
        // resize and not from the layout made at the start.
        game.Backend.Resize(w, h, contentScale);
        game.Frames(2);
        var dump = game.Dump();
        var undo = LayoutChecks.Button(dump, "UndoButton");
        Assert.Equal(UndoSize * scale, undo.Width, 0.05f);
        Assert.Equal(UndoSize * scale, undo.Height, 0.05f);

        // What is drawn is what is hit: a tap in the scaled button's corner presses it.
        Assert.Equal(UndoSize * scale, LayoutChecks.Button(dump, "PauseButton").Width, 0.05f);
        // Three pixels in from the bottom right corner: at scale 2 a hit area still 76 wide in the
        // middle of the button would miss this tap.
        game.Tap(new Vector2(LayoutChecks.Button(dump, "PauseButton").Right - 3, LayoutChecks.Button(dump, "PauseButton").Bottom - 3));
        game.Frames(30);
        Assert.Contains(game.Dump()["panels"]!.AsArray(), p => (string?)p!["name"] == "PausePanel" && (bool)p["showing"]!);
        LayoutChecks.ButtonsInside(game.Dump(), $"pause panel at {size}");
    }

    [Fact]
    public void A_resize_mid_level_refits_the_board_and_every_ball_ends_where_it_belongs()
    {
        using var game = new TestGame(args: ["--size", "540x960", "--level", "Normal:1"]);
        game.Frames(5);
        var before = game.Dump();
        // The contents before the first tap, kept to compare with the state after each resize.
        var board = Ids(before);

        // A move in flight (tube 1's top ball to the empty tube 7) and a ball on its way up (tube 2).
        game.TapTube(0);
        game.Frames(30);
        game.TapTube(6);
        game.Frames(3);
        game.TapTube(1);
        game.Frames(2);

        // The sizes follow each other in one game with a single frame after each, so the first
        // resize meets the move only a few frames after its second tap.
        foreach (var (w, h) in new[] { (1600, 900), (900, 600), (1080, 1920) })
        {
            game.Backend.Resize(w, h);
            game.Frames(1);
            var dump = game.Dump();
            var what = $"after a resize to {w}x{h}";
            Assert.Equal($"{w}x{h}", $"{LayoutChecks.Viewport(dump).Width}x{LayoutChecks.Viewport(dump).Height}");
            LayoutChecks.BoardFits(dump, what);

            // Nothing was lost or moved in the rules; the lifted ball stays lifted.
            Assert.Equal(1, (int)dump["level"]!["pending"]!);
            var ids = Ids(dump);
            // The rules already count the moved ball in tube 7 while it may still be on its way on
            // screen, so the number there is one higher from the first resize on.
            Assert.Equal(board[6].Count + 1, ids[6].Count);
            // Ids run from bottom to top, so the last entry is the top ball: the one that left the
            // first tube must now end the list of the seventh.
            Assert.Equal(board[0][^1], ids[6][^1]);

            // Each ball is in its own tube's hit area; the lifted one over its tube's balls and clear of every other tube.
            var rects = LayoutChecks.Tubes(dump);
            var radius = (float)dump["ballRadius"]!;
            var tubes = dump["level"]!["tubes"]!.AsArray();
            for (var t = 0; t < tubes.Count; t++)
            {
                foreach (var b in tubes[t]!["ballScreen"]!.AsArray())
                {
                    var p = new Vector2((float)b![0]!, (float)b[1]!);
                    Assert.True(rects[t].Contains(p), $"a ball of tube {t} at {p} is outside its tube {rects[t]}, {what}");
                }
            }

            var lifted = LayoutChecks.LastBall(dump, 1);
            // The lifted ball is still the last entry of its tube, so the one before it is the top
            // ball of those at rest.
            var below = tubes[1]!["ballScreen"]!.AsArray()[^2]!.AsArray();
            // Screen Y grows downwards, so higher means smaller. The centres must be more than two
            // radii apart, which leaves a gap between the two balls.
            Assert.True(lifted.Y < (float)below[1]! - (2 * radius), $"the lifted ball sank into its tube, {what}");
            for (var j = 0; j < rects.Count; j++)
            {
                // Tube index 1 is left out because the lifted ball belongs over it; touching any
                // other rectangle fails.
                Assert.True(j == 1 || !LayoutChecks.CircleMeets(lifted, radius, rects[j]), $"the lifted ball reaches tube {j}, {what}");
            }
        }

        // The board still plays at the new size: the lifted ball drops on the tube tapped.
        game.TapTube(7);
        game.Frames(60);
        Assert.Equal(-1, (int)game.Dump()["level"]!["pending"]!);
        Assert.Single(Ids(game.Dump())[7]);
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1600x900")]
    public void A_resize_keeps_an_open_dialog_centred_in_the_window(string size)
    {
        // 900x600 is neither of the sizes under test, so both cases go through a real change of
        // size with the dialog already open.
        using var game = new TestGame(args: ["--size", "900x600", "--level", "Easy:1"]);
        game.Frames(5);
        game.Press(Key.Escape);
        game.Frames(30);
        var (w, h) = Parse(size);
        game.Backend.Resize(w, h);
        game.Frames(1);
        var dump = game.Dump();
        var resume = LayoutChecks.Button(dump, "PauseCloseButton");
        // The button stands in the middle of the dialog, so its centre gives the dialog's: 270 in
        // a window 540 wide, 800 in one 1600 wide. One frame after the resize is all the layout
        // gets.
        Assert.Equal(w / 2f, resume.X + (resume.Width / 2), 0.5f);
        LayoutChecks.ButtonsInside(dump, $"pause panel after a resize to {size}");
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1080x1920")]
    [InlineData("900x600")]
    [InlineData("1600x900")]
    public void With_tube_numbers_on_a_lifted_ball_never_covers_the_number_of_the_tube_above(string size)
    {
        using var game = new TestGame(args: ["--size", size, "--level", "Hard:300"]);
        game.Frames(2);
        game.Press(Key.N);
        game.Frames(2);
        var dump = game.Dump();
        Assert.True((bool)dump["level"]!["numbers"]!);
        LayoutChecks.BoardFits(dump, $"numbers on at {size}");
        var rects = LayoutChecks.Tubes(dump);
        // Pixels per world unit, from the same ball radius measured in pixels and in world units.
        var ppu = (float)dump["ballRadius"]! / GameContent.DrawnBallRadius;
        // How far a number reaches below its tube's hit area, in pixels. The rectangle in the dump
        // already includes HitBelow, so that part is taken off.
        var numberBelowHit = (TubeNumberSprite.Reach - TubeSprites.HitBelow) * ppu;
        foreach (var upper in rects)
        {
            // Pairs a tube with those that start below its bottom edge and share some of its
            // width; tubes side by side cannot cover each other's number and are passed over.
            foreach (var lower in rects.Where(r => r.Y > upper.Bottom && r.X < upper.Right && upper.X < r.Right))
            {
                // The lower tube's hit area holds its lifted ball: the number over it must end above it.
                Assert.True(upper.Bottom + numberBelowHit <= lower.Y + 0.5f, $"a number under {upper} reaches the tube below, {lower}, at {size}");
            }
        }
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1080x1920")]
    [InlineData("2160x3840")]
    [InlineData("900x600")]
    [InlineData("1600x900")]
    [InlineData("1920x1080")]
    public void The_first_run_consent_dialog_keeps_its_buttons_in_the_window(string size)
    {
        using var game = new TestGame(args: ["--size", size, "--start-scene", "Boot"], firstRun: true);
        JsonObject dump;
        // The boot takes a number of frames not fixed here, so the screen is looked at every 10
        // frames, up to 600, until the dialog's button appears.
        var waited = 0;
        do
        {
            game.Frames(10);
            waited += 10;
            dump = game.Dump();
        }
        while (!LayoutChecks.Buttons(dump).Any(b => b.Name == "ConsentAcceptAllButton") && waited < 600);

        foreach (var name in new[] { "ConsentAcceptAllButton", "ConsentDenyAllButton", "ConsentSaveButton" })
        {
            var r = LayoutChecks.Button(dump, name);
            Assert.True(LayoutChecks.Inside(r, LayoutChecks.Viewport(dump)), $"{name} {r} leaves the {size} window");
        }

        LayoutChecks.ButtonsInside(dump, $"consent dialog at {size}");
        game.TapButton("ConsentDenyAllButton");
        game.Frames(5);
        Assert.DoesNotContain(LayoutChecks.Buttons(game.Dump()), b => b.Name == "ConsentAcceptAllButton");
    }

    [Theory]
    [InlineData("540x960", 5)]
    [InlineData("1080x1920", 5)]
    [InlineData("900x600", 9)]
    [InlineData("1600x900", 9)]
    [InlineData("1920x1080", 9)]
    public void The_menu_uses_a_wide_window_side_by_side_and_the_level_grid_takes_its_width(string size, int columns)
    {
        using var game = new TestGame(args: ["--size", size, "--start-scene", "MainMenu"]);
        game.Frames(10);
        var dump = game.Dump();
        LayoutChecks.ButtonsInside(dump, $"title screen at {size}");
        var (w, h) = Parse(size);
        var play = LayoutChecks.Button(dump, "PlayButton");
        // Compares two truths, so it checks both ways: at 1600x900 Play must start right of 800,
        // and at 540x960 it must not start right of 270.
        Assert.Equal(w > h, play.X > w / 2f); // landscape: the buttons stand right of the name

        game.TapButton("PlayButton");
        game.Frames(30);
        LayoutChecks.ButtonsInside(game.Dump(), $"mode chooser at {size}");
        game.TapButton("EasyButton");
        game.Frames(30);
        var tiles = LayoutChecks.Buttons(game.Dump()).Where(b => b.Name.StartsWith("LevelTile", StringComparison.Ordinal)).Select(b => b.Rect).ToList();
        // The first row is the tiles level with the first tile in the dump, to half a pixel; their
        // number is the number of columns.
        var firstRow = tiles.Where(t => Math.Abs(t.Y - tiles[0].Y) < 0.5f).ToList();
        Assert.Equal(columns, firstRow.Count);
        Assert.All(firstRow, t => Assert.True(t.X >= 0 && t.Right <= w, $"tile {t} leaves the {size} window"));
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1600x900")]
    public void The_title_screen_closes_up_where_there_is_nothing_left_to_play_on(string size)
    {
        // With a single level in each mode, a completed count of 1 finishes the mode, so three
        // preferences leave nothing to play on.
        const string OneLevel = """{"levels": [{"no": 1, "map": [{"values": [0, 0, 0]}, {"values": [1, 1, 1, 1]}, {"values": [0]}]}]}""";
        // Starts a game with the given preferences and returns the buttons that share some width
        // with Play, from top to bottom. The names listed are left out even where they overlap it.
        List<(string Name, Rect Rect)> Column(params string[] prefs)
        {
            using var game = new TestGame(easy: OneLevel, normal: OneLevel, hard: OneLevel, args: ["--size", size, "--start-scene", "MainMenu", .. prefs.SelectMany(p => new[] { "--pref", p })]);
            game.Frames(10);
            var play = LayoutChecks.Button(game.Dump(), "PlayButton");
            return [.. LayoutChecks.Buttons(game.Dump()).Where(b => b.Rect.X < play.Right && b.Rect.Right > play.X && b.Name is not ("OptionsButton" or "SoundButton" or "SymbolsButton" or "PlayCodeButton" or "MyPuzzlesButton" or "ThemesButton" or "StatsButton")).OrderBy(b => b.Rect.Y)];
        }

        var (w, h) = Parse(size);
        // One layout unit in pixels, from the short side: 1 at 540x960, 900 / 540 = 1.67 at
        // 1600x900, where a tolerance of 20 units is about 33 pixels.
        var unit = Math.Min(w, h) / 540f;
        var playOn = Column();
        var allDone = Column("Easy_Level_Complete=1", "Normal_Level_Complete=1", "Hard_Level_Complete=1");
        string[] foot = ["MakePuzzleButton", "ExitButton"];
        Assert.Equal(["ContinueLevelButton", "PlayButton", "DailyButton", .. foot], playOn.Select(b => b.Name));
        Assert.Equal(["PlayButton", "DailyButton", .. foot], allDone.Select(b => b.Name));
        Assert.True(playOn[0].Rect.Height > playOn[1].Rect.Height && playOn[0].Rect.Width > playOn[1].Rect.Width, "the first button is the biggest");

        // No hole where the first button was: no gap is a button's slot, and the column starts where it
        // did (tall) or stays centred beside the name (wide).
        float Middle(List<(string Name, Rect Rect)> column) => (column[0].Rect.Y + column[^1].Rect.Bottom) / 2;
        // A wide window compares the middle of the two columns, a tall one their top edges, since
        // losing the first button shifts each layout differently.
        if (w > h)
        {
            Assert.InRange(Middle(allDone) - Middle(playOn), -20 * unit, 20 * unit);
        }
        else
        {
            Assert.InRange(allDone[0].Rect.Y - playOn[0].Rect.Y, -2 * unit, 20 * unit);
        }

        for (var i = 1; i < allDone.Count; i++)
        {
            // Zero as the lower bound forbids overlap as well.
            Assert.InRange(allDone[i].Rect.Y - allDone[i - 1].Rect.Bottom, 0, 70 * unit);
        }
    }

    private static (int W, int H) Parse(string size)
    {
        var parts = size.Split('x');
        return (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static List<List<int>> Ids(JsonObject dump) =>
        [.. dump["level"]!["tubes"]!.AsArray().Select(t => t!["ids"]!.AsArray().Select(i => (int)i!).ToList())];
}
