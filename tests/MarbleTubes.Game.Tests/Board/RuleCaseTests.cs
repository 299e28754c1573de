using System.Globalization;
using System.Text.Json.Nodes;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Levels;

namespace MarbleTubes.Game.Tests.Board;

/// <summary>
/// One table of rule cases, played twice: on the shared board the solver and the level tools use,
/// and in the headless game through taps on the tubes and the undo button, read back from the dump.
/// Both must land on the table's outcome, so the game can never drift from the rules it hints by.
/// </summary>
public sealed class RuleCaseTests
{
    /// <summary>
    /// Board ("|" between tubes, ids bottom first), steps ("a>b" moves the top ball of tube a onto
    /// tube b if the rules allow it, "u" undoes the last move), then the board, undo records and
    /// whether the level is won afterwards.
    /// </summary>
    public static TheoryData<string, string, string, int, bool> Cases => new()
    {
        { "0 1|1|", "0>1", "0|1 1|", 1, true },                           // same colour with room
        { "0 1|1|", "0>2", "0|1|1", 1, false },                           // an empty tube takes any colour
        { "0 2|1|", "0>1", "0 2|1|", 0, false },                          // another colour: refused
        { "0 1|1 1 1 1|0 0 0", "0>1", "0 1|1 1 1 1|0 0 0", 0, false },    // same colour but full: refused
        { "0 1||", "1>0", "0 1||", 0, false },                            // nothing to take from an empty tube
        { "0 1|1|", "0>0", "0 1|1|", 0, false },                          // a tube onto itself moves nothing
        { "0 0|1|0", "2>0", "0 0 0|1|", 1, true },                        // won: tubes need not be full
        { "0|0 1|1", "1>2", "0|0|1 1", 1, false },                        // colour 0 in two tubes: not won
        { "0 1|1 0|", "1>2", "0 1|1|0", 1, false },                       // a mixed tube: not won
        { "0 0 0 0|1 1 1 1||", "0>1 0>2 2>0", "0 0 0 0|1 1 1 1||", 2, true }, // a sorted start is won only by a move
        { "0 1|1 0||", "0>2 1>3 u", "0|1 0|1|", 1, false },               // undo takes back the last move
        { "0 1|1 0||", "0>2 1>3 u u u", "0 1|1 0||", 0, false },          // and no further than the start
        { "0 1|2|0|", "0>3 u", "0 1|2|0|", 0, false },                    // undo puts a ball back on another colour
        { "0 1|1|", "0>1 u", "0|1 1|", 1, true },                         // a won level takes no undo
        { "0 1|1 1 1|0 0", "0>1 u 0>1 0>2", "|1 1 1 1|0 0 0", 2, true },   // a move after an undo is recorded again
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_board_follows_the_rule(string start, string steps, string after, int undo, bool won)
    {
        var board = new MarbleTubes.Levels.Board(Parse(start));
        var made = new Stack<Move>();
        foreach (var step in steps.Split(' '))
        {
            var before = board;
            if (step == "u")
            {
                if (made.TryPop(out var last))
                {
                    board = board.Undo(last);
                }
            }
            else if (board.CanMove(ToMove(step)))
            {
                made.Push(ToMove(step));
                board = board.Apply(ToMove(step));
            }

            // Tested after each change, never on the board as dealt; once won, nothing more is taken.
            if (!ReferenceEquals(before, board) && board.IsWon)
            {
                break;
            }
        }

        Assert.Equal(after, Format(board.ToArrays()));
        Assert.Equal(undo, made.Count);
        Assert.Equal(won, board.IsWon);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_game_follows_the_rule(string start, string steps, string after, int undo, bool won)
    {
        using var game = new TestGame(easy: TestGame.LevelFile(start, "0|0"));
        foreach (var step in steps.Split(' '))
        {
            if (step == "u")
            {
                game.TapButton("UndoButton");
                continue;
            }

            var move = ToMove(step);
            game.TapTube(move.From);
            game.TapTube(move.To);

            // A refused drop (or a tap on an empty tube) leaves a selection; put it down again.
            var pending = (int)Level(game)["pending"]!;
            if (pending >= 0)
            {
                game.TapTube(pending);
            }
        }

        game.Frames(60); // let every ball finish its travel
        var level = Level(game);
        var tubes = level["tubes"]!.AsArray();
        Assert.Equal(after, Format(tubes.Select(t => t!["ids"]!.AsArray().Select(i => (int)i!).ToArray())));
        Assert.Equal(undo, (int)level["undo"]!);
        Assert.Equal(-1, (int)level["pending"]!);
        Assert.Equal(won ? "Over" : "Playing", (string?)level["state"]);
        Assert.Equal(won ? 1 : 0, (int)game.Dump()["progress"]!["Easy"]!);

        // The balls came to rest in the slots the board gives them, bottom first.
        foreach (var tube in tubes)
        {
            var x = (float)tube!["world"]![0]!;
            var y = (float)tube["world"]![1]!;
            var balls = tube["ballWorld"]!.AsArray();
            for (var i = 0; i < balls.Count; i++)
            {
                Assert.Equal(x, (float)balls[i]![0]!, 3);
                Assert.Equal(y + ((2 * i) + 1) * MarbleTubes.Scenes.GameContent.BallRadius, (float)balls[i]![1]!, 3);
            }
        }
    }

    /// <summary>
    /// Random taps and undos on shipped levels, balls still travelling between them: what the tubes
    /// hold always equals the board the rules hold, and every ball comes to rest in its slot (or, lifted,
    /// above its tube).
    /// </summary>
    [Theory]
    [InlineData(1, "Easy:1")]
    [InlineData(2, "Easy:7")]
    [InlineData(3, "Hard:2")]
    public void Random_play_never_parts_the_tubes_from_the_board(int seed, string level)
    {
        using var game = new TestGame(args: ["--level", level, "--pref", $"{level.Split(':')[0]}_Level_Complete=50"]);
        var random = new Random(seed);
        var tubeCount = game.Level.Board.TubeCount;
        for (var step = 0; step < 80 && game.Level.CurrentState == LevelManager.State.Playing; step++)
        {
            if (random.Next(6) == 0)
            {
                game.TapButton("UndoButton");
            }
            else
            {
                game.TapTube(random.Next(tubeCount));
            }

            var shown = Level(game)["tubes"]!.AsArray().Select(t => t!["ids"]!.AsArray().Select(i => (int)i!).ToArray());
            Assert.Equal(Format(game.Level.Board.ToArrays()), Format(shown));
        }

        Assert.True(game.Level.BoardVersion > 5, "random play made hardly any moves");
        game.Frames(60);
        foreach (var h in game.Level.Holders)
        {
            for (var i = 0; i < h.Balls.Count; i++)
            {
                var slot = h.Balls[i] == h.PendingBall ? h.PendingPoint : h.GetBallPosition(i);
                Assert.Equal(slot.X, h.Balls[i].Transform.Position.X, 3);
                Assert.Equal(slot.Y, h.Balls[i].Transform.Position.Y, 3);
            }
        }
    }

    private static JsonNode Level(TestGame game) => game.Dump()["level"]!;

    private static Move ToMove(string step)
    {
        var parts = step.Split('>');
        return new Move(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture));
    }

    private static int[][] Parse(string board) =>
        board.Split('|').Select(t => t.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(id => int.Parse(id, CultureInfo.InvariantCulture)).ToArray()).ToArray();

    private static string Format(IEnumerable<int[]> tubes) =>
        string.Join("|", tubes.Select(t => string.Join(" ", t.Select(id => id.ToString(CultureInfo.InvariantCulture)))));
}
