using System.Globalization;
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Board;

/// <summary>Drag and drop, hover, right click and the keyboard cursor, played through the game's script input and read from its dump.</summary>
public sealed class HandsTests
{
    // Tube 0's top ball may go to the empty tube 3 but not onto tube 1's other colour.
    private static readonly string Board = TestGame.LevelFile("0 2|1 1 1 1|2 2 2|", "0|0");

    private static JsonNode Level(TestGame game) => game.Dump()["level"]!;

    private static int Pending(TestGame game) => (int)Level(game)["pending"]!;

    /// <summary>A viewport point over no tube, found the way a player would: the hover says nothing is under it.</summary>
    private static string Nowhere(TestGame game)
    {
        foreach (var p in new[] { "270 940", "10 480", "530 480", "270 20" })
        {
            game.Play($"1 move {p}");
            if ((int)Level(game)["hover"]! == -1)
            {
                return p;
            }
        }

        throw new InvalidOperationException("every probe point is over a tube");
    }

    private static TestGame Started()
    {
        var game = new TestGame(easy: Board, args: ["--level", "Easy:1"]);
        game.Frames(30);
        return game;
    }

    [Theory]
    [InlineData("0>3", "0|1 1 1 1|2 2 2|2", -1, 1)] // a legal target takes the ball
    [InlineData("0>1", "0 2|1 1 1 1|2 2 2|", 1, 0)] // refused: the target becomes the selection, as a tap would
    [InlineData("0>-", "0 2|1 1 1 1|2 2 2|", -1, 0)] // let go over no tube: the ball goes back down
    [InlineData("0>0", "0 2|1 1 1 1|2 2 2|", 0, 0)] // back onto its own tube: still lifted
    [InlineData("tap0 3>1", "0|1 1 1 1|2 2 2|2", -1, 1)] // a press with a ball already lifted drops it; the drag adds nothing
    public void A_drag_moves_refuses_or_lowers_as_it_ends(string gesture, string after, int pending, int undo)
    {
        using var game = Started();
        string Where(string t) => t == "-" ? Nowhere(game) : game.TubeAt(int.Parse(t, CultureInfo.InvariantCulture));
        var script = "";
        foreach (var part in gesture.Split(' '))
        {
            if (part.StartsWith("tap", StringComparison.Ordinal))
            {
                game.Play($"1 tap {Where(part[3..])}");
                game.Frames(20);
                continue;
            }

            var ends = part.Split('>');
            script = $"1 drag {Where(ends[0])} {Where(ends[1])} 8";
        }

        var world = Level(game)["tubes"]![1]!["world"]!.ToJsonString();
        game.Play(script);
        game.Frames(4);
        var shakenX = (double)Level(game)["tubes"]![1]!["world"]![0]!;
        game.Frames(56);

        Assert.Equal(after, game.Board);
        Assert.Equal(pending, Pending(game));
        Assert.Equal(undo, (int)Level(game)["undo"]!);
        Assert.Equal(world, Level(game)["tubes"]![1]!["world"]!.ToJsonString()); // every shake comes to rest where it began
        if (gesture == "0>1")
        {
            Assert.NotEqual((double)JsonNode.Parse(world)![0]!, shakenX, 3); // the refusing tube shook sideways
        }

        // Balls rest in their slots again: a dragged ball never stays where the pointer left it.
        var tubes = Level(game)["tubes"]!.AsArray();
        for (var i = 0; i < tubes.Count; i++)
        {
            if (i != pending)
            {
                Assert.All(tubes[i]!["ballWorld"]!.AsArray(), p => Assert.Equal((double)tubes[i]!["world"]![0]!, (double)p![0]!, 3));
            }
        }
    }

    [Fact]
    public void While_dragged_the_ball_follows_the_pointer()
    {
        using var game = Started();
        var from = Level(game)["tubes"]![0]!["screen"]!.AsArray().Select(v => (double)v!).ToArray();
        var to = Level(game)["tubes"]![3]!["screen"]!.AsArray().Select(v => (double)v!).ToArray();
        game.Play($"1 drag {game.TubeAt(0)} {game.TubeAt(3)} 40\n21 dump mid.json");
        var mid = JsonNode.Parse(File.ReadAllText(Path.Combine(game.DataDir, "mid.json")))!["level"]!;

        // Twenty of forty steps along: the lifted ball is half-way, under the pointer.
        var ball = mid["tubes"]![0]!["ballScreen"]!.AsArray()[^1]!.AsArray();
        Assert.Equal(0, (int)mid["pending"]!);
        Assert.Equal((from[0] + to[0]) / 2, (double)ball[0]!, 0.5);
        Assert.Equal((from[1] + to[1]) / 2, (double)ball[1]!, 0.5);
    }

    [Fact]
    public void Hover_marks_the_tube_under_the_pointer_and_right_click_lowers_the_lifted_ball()
    {
        using var game = Started();
        game.Play($"1 move {game.TubeAt(2)}");
        Assert.Equal(2, (int)Level(game)["hover"]!);
        var nowhere = Nowhere(game);
        Assert.Equal(-1, (int)Level(game)["hover"]!);

        game.Play($"1 tap {game.TubeAt(0)}");
        Assert.Equal(0, Pending(game));
        game.Play($"1 rightclick {nowhere}");
        game.Frames(30);
        Assert.Equal(-1, Pending(game));
        Assert.Equal("0 2|1 1 1 1|2 2 2|", game.Board);

        game.Play($"1 rightclick {game.TubeAt(1)}"); // nothing lifted: nothing happens, and nothing is lifted by it
        Assert.Equal(-1, Pending(game));

        game.Play($"1 move {game.TubeAt(1)}");
        game.Press(Key.Escape); // paused: no tube is marked under the pointer
        game.Frames(30);
        Assert.Equal(-1, (int)Level(game)["hover"]!);
    }

    /// <summary>Hard:1000 has 16 tubes in two rows of eight: the cursor reaches every one of them.</summary>
    [Theory]
    [InlineData("Right", 0)] // the first arrow only shows the cursor
    [InlineData("Right Right", 1)]
    [InlineData("Right Left Left", 0)] // held at the first tube
    [InlineData("Right Right Right Right Right Right Right Right Right Right Right Right Right Right Right Right Right Right", 15)] // and at the last
    [InlineData("Down Right Right Right Right Down", 12)] // down goes to the tube below
    [InlineData("Down Right Right Right Right Down Up", 4)] // and up comes back
    [InlineData("Down Up", 0)] // no row above: stays
    [InlineData("Enter", 0)] // Enter with no cursor shows it and lifts nothing
    public void Arrow_keys_move_the_cursor_over_every_tube(string keys, int cursor)
    {
        using var game = new TestGame(args: ["--level", "Hard:1000"]);
        game.Frames(10);
        foreach (var k in keys.Split(' '))
        {
            game.Press(Enum.Parse<Key>(k));
        }

        Assert.Equal(cursor, (int)Level(game)["cursor"]!);
        Assert.Equal(-1, Pending(game));
    }

    [Fact]
    public void Enter_and_space_lift_and_drop_at_the_cursor_and_a_tap_hides_it()
    {
        using var game = new TestGame(args: ["--level", "Hard:1000"]);
        game.Frames(10);
        for (var i = 0; i < 13; i++)
        {
            game.Press(Key.Right);
        }

        game.Press(Key.Enter);
        Assert.Equal((12, 12), ((int)Level(game)["cursor"]!, Pending(game))); // the 13th tube, out of the digits' reach
        var moved = game.Board;
        game.Press(Key.Right);
        game.Press(Key.Right);
        game.Press(Key.Space); // onto the empty 15th tube
        game.Frames(60);
        Assert.Equal(1, (int)Level(game)["undo"]!);
        Assert.NotEqual(moved, game.Board);
        Assert.Equal(-1, Pending(game));

        game.Play($"1 tap {game.TubeAt(0)}");
        Assert.Equal(-1, (int)Level(game)["cursor"]!);
    }

    [Fact]
    public void N_shows_the_tube_numbers_and_the_choice_is_kept()
    {
        using var dir = new TempFolder();
        using (var game = new TestGame(args: ["--level", "Hard:1000"], dataDir: dir.File("data")))
        {
            game.Frames(5);
            Assert.False((bool)Level(game)["numbers"]!);
            game.Press(Key.N);
            Assert.True((bool)Level(game)["numbers"]!);
            Assert.All(game.Level.Holders, h => Assert.True(h.Transform.Find("Number")!.GameObject.ActiveSelf));
            game.Frames(2); // the store is written at the end of the frame
        }

        using var again = new TestGame(args: ["--level", "Hard:1000"], dataDir: dir.File("data"));
        again.Frames(5);
        Assert.True((bool)Level(again)["numbers"]!);
        Assert.True(again.Level.Holders[15].Transform.Find("Number")!.GameObject.ActiveSelf);
    }
}
