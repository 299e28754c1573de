using System.Text.Json.Nodes;
using MarbleTubes.Game.Board.Coach;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Game.Tests.Board.Coach;

/// <summary>
/// The solver's word on the board in play, played through the real game: a lost board says so with
/// the way back, and a win is reviewed. Every figure the game shows is checked against a search of
/// the test's own.
/// </summary>
public sealed class CoachTests
{
    private static readonly Levels.Board Hard1 = LevelJson.Load(Path.Combine(AppContext.BaseDirectory, "content", "levels", "Hard.json"))[0].Board;

    /// <summary>Proved lost by visiting every position reachable from it.</summary>
    private static bool ExhaustivelyLost(Levels.Board board)
    {
        var search = BreadthFirstSearch.Solve(board, 3_000_000);
        Assert.NotEqual(SolveStatus.Unknown, search.Status);
        return search.Status == SolveStatus.Unsolvable;
    }

    /// <summary>Proved winnable by playing a solution to a won board.</summary>
    private static bool ShownWinnable(Levels.Board board)
    {
        var result = Solver.Solve(board);
        return result.Status == SolveStatus.Solved && result.Moves.Aggregate(board, (b, m) => b.Apply(m)).IsWon;
    }

    /// <summary>The fewest undos from the last position to a winnable one, every nearer one proved lost.</summary>
    private static int FewestUndos(IReadOnlyList<Levels.Board> history)
    {
        for (var undos = 0; ; undos++)
        {
            var board = history[history.Count - 1 - undos];
            if (ShownWinnable(board))
            {
                return undos;
            }

            Assert.True(ExhaustivelyLost(board));
        }
    }

    private static IEnumerable<JsonNode> Buttons(TestGame game) => game.Dump()["buttons"]!.AsArray().Select(b => b!);

    private static JsonNode? ButtonNamed(TestGame game, string name) => Buttons(game).LastOrDefault(b => (string?)b["name"] == name);

    private static void Play(TestGame game, Move move)
    {
        game.TapTube(move.From);
        game.TapTube(move.To);
    }

    /// <summary>Frames until <paramref name="done"/> holds, at most <paramref name="limit"/>; the frames it took.</summary>
    private static int Until(TestGame game, Func<bool> done, int limit)
    {
        for (var n = 0; n <= limit; n++)
        {
            if (done())
            {
                return n;
            }

            game.Frames(1);
        }

        throw new Xunit.Sdk.XunitException($"not within {limit} frames");
    }

    [Fact]
    public void A_lost_hard_board_says_so_with_the_fewest_undos_back_and_the_extra_tube_only_where_it_rescues()
    {
        using var game = new TestGame(args: ["--level", "Hard:1"]);
        game.Frames(5);
        Assert.Equal("winnable", (string?)game.Dump()["level"]!["verdict"]);

        // Three plausible moves: two balls into the empty tubes, then one more on a matching top.
        Move[] moves = [new(0, 10), new(4, 11), new(1, 4)];
        var history = new List<Levels.Board> { Hard1 };
        foreach (var move in moves)
        {
            Play(game, move);
            history.Add(history[^1].Apply(move));
            var level = () => game.Dump()["level"]!;
            var lost = ExhaustivelyLost(history[^1]);
            if (!lost)
            {
                Until(game, () => (string?)level()["verdict"] == "winnable", 30);
                Assert.Null(ButtonNamed(game, "UndoToWinnableButton"));
                continue;
            }

            Until(game, () => (string?)level()["verdict"] == "lost" && ButtonNamed(game, "UndoToWinnableButton") is not null, 30);
            var undos = FewestUndos(history);
            Assert.Equal(undos, (int?)level()["undosToWinnable"]);
            Assert.Equal(GamePlay(undos), (string?)ButtonNamed(game, "UndoToWinnableButton")?["label"]);

            // One more tube is offered where it makes this very position winnable, proved as above.
            var tubes = history[^1].ToArrays().ToList();
            tubes.Add([]);
            var rescues = ShownWinnable(new Levels.Board(tubes, 4));
            Assert.Equal(rescues, (bool?)level()["tubeRescues"]);
            Assert.Equal(rescues, ButtonNamed(game, "LostExtraTubeButton") is not null);
        }

        Assert.Equal(2, (int?)game.Dump()["level"]!["undosToWinnable"]); // the figure the sequence is known for

        // A hint on the lost board says how far back the way on is.
        game.Press(MarbleTubes.Engine.Input.Key.H);
        game.Frames(2);
        Assert.Equal(MarbleTubes.Game.Board.HintAdvisor.HopelessUndoText(2), game.Engine.FindObjectOfType<MarbleTubes.Game.Board.HintAdvisor>()!._adviceText!.Text);

        game.TapButton("UndoToWinnableButton");
        game.Frames(60);
        Assert.Equal(1, (int)game.Dump()["level"]!["moves"]!);
        Assert.True(ShownWinnable(history[1]));
        Until(game, () => (string?)game.Dump()["level"]!["verdict"] == "winnable", 30);
        Assert.Null(ButtonNamed(game, "UndoToWinnableButton"));
        Assert.Equal(string.Join("|", history[1].ToArrays().Select(t => string.Join(" ", t))), game.Board);
    }

    private static string GamePlay(int undos) => MarbleTubes.Game.Screens.InGame.GamePlayPanel.UndoLabel(MarbleTubes.Game.Text.GameText.Load(new MarbleTubes.Engine.Storage.ContentLibrary(Path.Combine(AppContext.BaseDirectory, "content")), "en", null), undos);

    [Fact]
    public void A_win_above_par_shows_its_first_costly_move_and_watching_the_best_ends_on_a_won_board()
    {
        using var game = new TestGame(args: ["--level", "Hard:1"]);
        game.Frames(5);

        // A shortest solution with a ball moved away and back a few moves in: two moves over par.
        var best = Solver.Solve(Hard1).Moves;
        var (k, detour) = Enumerable.Range(3, best.Count - 3)
            .Select(k => (k, board: best.Take(k).Aggregate(Hard1, (b, m) => b.Apply(m))))
            .Select(p => (p.k, move: p.board.LegalMoves().Where(m => p.board.Apply(m).CanMove(m.To, m.From)).Cast<Move?>().FirstOrDefault()))
            .First(p => p.move is not null);
        var played = best.Take(k).ToList();
        played.AddRange([detour!.Value, new Move(detour.Value.To, detour.Value.From)]);
        played.AddRange(best.Skip(k));
        foreach (var move in played)
        {
            Play(game, move);
        }

        Until(game, () => ButtonNamed(game, "SeeWhereButton") is not null && ButtonNamed(game, "WatchBestButton") is not null, 240);

        // The test's own distances: a fresh optimal solve of every position the win went through.
        var distances = new List<int>();
        var at = Hard1;
        distances.Add(Solver.Solve(at).OptimalLength);
        foreach (var move in played)
        {
            at = at.Apply(move);
            distances.Add(Solver.Solve(at).OptimalLength);
        }

        var first = Enumerable.Range(1, played.Count).First(m => distances[m] >= distances[m - 1]);
        var review = game.Dump()["review"]!;
        Assert.Equal(best.Count, (int)review["bestLength"]!);
        Assert.Equal(first, (int)review["firstCostlyMove"]!["move"]!);
        Assert.Equal(distances[first] - distances[first - 1] + 1, (int)review["firstCostlyMove"]!["cost"]!);
        Assert.Equal($"Solved in {played.Count}  ·  best {best.Count}", game.Engine.FindObjectOfType<MarbleTubes.Game.Screens.InGame.LevelCompletePanel>()!._txtPar!.Text);

        // See where: the board as it stood before that move, the move's two tubes lit.
        game.TapButton("SeeWhereButton");
        game.Frames(30);
        var replay = game.Dump()["review"]!["replay"]!;
        Assert.Equal("costly", (string?)replay["kind"]);
        Assert.Equal([played[first - 1].From, played[first - 1].To], replay["lit"]!.AsArray().Select(n => (int)n!));
        var before = played.Take(first - 1).Aggregate(Hard1, (b, m) => b.Apply(m));
        Assert.Equal(Text(before), game.Board);

        game.TapButton("ReplayEndButton");
        game.Frames(40);
        Assert.Null(game.Dump()["review"]!["replay"]);
        Assert.True(game.Level.Board.IsWon);

        // Watch the best: played from the start at its own pace, ending on a won board.
        game.TapButton("WatchBestButton");
        game.Frames(30);
        Assert.Equal(Text(Hard1), game.Board);
        Until(game, () => (bool?)game.Dump()["review"]!["replay"]?["finished"] == true, (int)(best.Count * 0.6f * 60) + 120);
        game.Frames(60);
        var shown = game.Dump()["review"]!["replay"]!;
        Assert.Equal(best.Count, (int)shown["shown"]!);
        Assert.True(Parse(game.Board).IsWon);
    }

    [Theory]
    // verdicts of the history, the start first and the board on screen last; the widened board's verdict
    [InlineData("W W W", 'L', "Winnable", 0, null)]
    [InlineData("W W U", 'L', "Unknown", null, null)] // out of the budget: nothing said, nothing offered
    [InlineData("W W L", 'W', "Lost", 1, true)]
    [InlineData("W L L", 'L', "Lost", 2, false)] // an extra tube is never sold for a board that stays lost
    [InlineData("W U L", 'U', "Lost", 2, false)] // an unknown position is no promised way back, nor an unknown rescue
    [InlineData("L L L", 'W', "Lost", null, true)]
    public void A_standing_counts_back_to_a_proved_winnable_position_and_offers_the_tube_only_on_a_proved_rescue(string verdicts, char widened, string verdict, int? undos, bool? rescues)
    {
        // Boards told apart by one ball's colour; the widened one by its extra tube.
        var codes = verdicts.Split(' ');
        var history = codes.Select((_, i) => Levels.Board.Of([i], [])).ToList();
        Verdict Of(char c) => c switch { 'W' => Verdict.Winnable, 'L' => Verdict.Lost, _ => Verdict.Unknown };
        Verdict Ask(Levels.Board b) => b.TubeCount == 3 ? Of(widened) : Of(codes[b.TopOf(0)][0]);

        var standing = SolverQuestions.StandingOf(history, canWiden: true, Ask);
        Assert.Equal((verdict, undos, rescues), (standing.Verdict.ToString(), standing.UndosToWinnable, standing.TubeRescues));
        Assert.Null(SolverQuestions.StandingOf(history, canWiden: false, Ask).TubeRescues);
    }

    [Theory]
    [InlineData("5 4 3 2 1 0", null, 0)]
    [InlineData("5 4 5 4 3 2 1 0", 2, 2)]
    [InlineData("5 4 4 3 2 1 0", 2, 1)]
    [InlineData("5 4 3 5 4 3 2 1 0", 3, 3)]
    public void The_first_costly_move_is_the_first_that_brings_the_win_no_nearer(string distances, int? move, int cost) =>
        Assert.Equal((move, cost), SolverQuestions.FirstCostly(distances.Split(' ').Select(int.Parse).ToList()));

    private static string Text(Levels.Board board) => string.Join("|", board.ToArrays().Select(t => string.Join(" ", t)));

    private static Levels.Board Parse(string text) =>
        new(text.Split('|').Select(t => t.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse)), 4);
}
