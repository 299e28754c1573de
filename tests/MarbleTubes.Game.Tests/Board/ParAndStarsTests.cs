using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Board.Scoring;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;
using Level = MarbleTubes.Levels.Level;

namespace MarbleTubes.Game.Tests.Board;

/// <summary>The move counter against par, the stars a win earns, and the best stars kept and shown on the grid.</summary>
public sealed class ParAndStarsTests
{
    // One stray ball beside two empty tubes: par 1 (2 -> 0), and the lone ball can wander between
    // tubes 3 and 4 for as many extra moves as a case needs without winning.
    private const string Wander = "0 0 0|1 1 1 1|0||";

    [Theory]
    [InlineData(10, 10, false, 3)]
    [InlineData(9, 10, false, 3)]
    [InlineData(12, 10, false, 2)] // margin is at least two
    [InlineData(13, 10, false, 1)]
    [InlineData(24, 20, false, 2)] // a fifth of a long par
    [InlineData(25, 20, false, 1)]
    [InlineData(1, 1, false, 3)]
    [InlineData(3, 1, false, 2)]
    [InlineData(4, 1, false, 1)]
    [InlineData(10, 10, true, 1)] // an extra tube caps the win at one star
    public void Stars_follow_the_moves_against_par(int moves, int par, bool extraTube, int stars) =>
        Assert.Equal(stars, StarRule.For(moves, par, extraTube));

    private static void Play(TestGame game, int wander)
    {
        // Wander first, then put the ball home from wherever it ended.
        var at = 2;
        for (var i = 0; i < wander; i++)
        {
            var to = at == 3 ? 4 : 3;
            game.TapTube(at);
            game.TapTube(to);
            at = to;
        }

        game.TapTube(at);
        game.TapTube(0);
        game.Frames(5);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(2, 2)]
    [InlineData(10, 1)]
    public void A_win_earns_its_stars_and_the_tile_shows_them_after_a_restart_of_the_game(int extraMoves, int stars)
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        using (var game = new TestGame(easy: TestGame.LevelFile(Wander, "0|0"), args: ["--level", "Easy:1"], dataDir: data))
        {
            game.Frames(1);
            var before = game.Dump()["level"]!;
            Assert.Equal(0, (int)before["moves"]!);
            Assert.Equal(1, (int)before["par"]!);
            Assert.Null(before["stars"]);
            Play(game, extraMoves);
            var level = game.Dump()["level"]!;
            Assert.Equal("Over", (string?)level["state"]);
            Assert.Equal(1 + extraMoves, (int)level["moves"]!);
            Assert.Equal(stars, (int)level["stars"]!);
        }

        using var again = new TestGame(easy: TestGame.LevelFile(Wander, "0|0"), args: ["--start-scene", "MainMenu"], dataDir: data);
        again.Frames(30);
        again.TapButton("PlayButton");
        again.Frames(30);
        again.TapButton("EasyButton");
        again.Frames(30);
        var tiles = again.Dump()["tiles"]!.AsArray();
        Assert.Equal(stars, (int)tiles[0]!["stars"]!);
        Assert.Equal(0, (int)tiles[1]!["stars"]!);
    }

    [Fact]
    public void Undo_takes_a_move_back_restart_resets_and_a_worse_win_keeps_the_best_stars()
    {
        using var game = new TestGame(easy: TestGame.LevelFile(Wander, "0|0"), args: ["--level", "Easy:1"]);
        game.TapTube(2);
        game.TapTube(3);
        game.TapTube(3);
        game.TapTube(4);
        Assert.Equal(2, (int)game.Dump()["level"]!["moves"]!);
        game.TapButton("UndoButton");
        Assert.Equal(1, (int)game.Dump()["level"]!["moves"]!);
        game.Press(Key.R);
        game.Frames(5);
        Assert.Equal(0, (int)game.Dump()["level"]!["moves"]!);

        Play(game, 0);
        Assert.Equal(3, GamePrefs.Stars(new GameMode("Easy"), 1).Get());
        GameFlow.Of(game.Engine).Request(FlowEvent.LevelRequested, game.Level.Replay); // as the level's own restart does
        game.Frames(5);
        Play(game, 10);
        Assert.Equal(1, (int)game.Dump()["level"]!["stars"]!);
        Assert.Equal(3, GamePrefs.Stars(new GameMode("Easy"), 1).Get());
    }

    [Fact]
    public void A_stated_optimum_is_the_par_without_solving()
    {
        var level = new Level(1, new Levels.Board([[0, 0, 0], [1, 1, 1, 1], [0]])) { Optimal = 7 };
        using var game = new TestGame(easy: TestGame.LevelFile("0|0"), args: ["--level", "Easy:1"]);
        game.Frames(2); // the first level open, so the flow is where a level is asked for
        GameFlow.Of(game.Engine).Request(FlowEvent.LevelRequested, new LoadGameData(new GameMode("Easy"), level));
        game.Frames(10);
        Assert.Equal(7, (int)game.Dump()["level"]!["par"]!);
    }
}
