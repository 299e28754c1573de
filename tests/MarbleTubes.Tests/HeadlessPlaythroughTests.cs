/*
 * Plays one level from dump to win: the tube contents in the dump go through the solver, its moves
 * become pairs of taps, and a second dump confirms the result. The first game has to be disposed
 * before the preferences file is read and before a second game starts on the same folder.
 */
using System.Text.Json.Nodes;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>The shipped game played like a player: taps at the points the dump reports, nothing private.</summary>
public sealed class HeadlessPlaythroughTests
{
    [Fact]
    public void The_first_easy_level_is_won_by_taps_and_the_progress_reaches_the_data_folder()
    {
        using var data = new TempFolder();
        using (var game = new TestGame(dataDir: data.Path, args: ["--pref", "IsFirstTime=0"]))
        {
            game.Frames(2);
            var start = game.Dump()["level"]!.AsObject();
            Assert.Equal("Easy", (string?)start["mode"]);
            Assert.Equal(1, (int)start["no"]!);

            var tubes = Tubes(start);
            var solution = Solver.Solve(new Board(tubes));
            Assert.Equal(SolveStatus.Solved, solution.Status);
            foreach (var move in solution.Moves)
            {
                // The first tap lifts the ball and the second drops it; the frame after each lets
                // the game handle it before the next.
                game.TapTube(move.From);
                game.Frames(1);
                game.TapTube(move.To);
                game.Frames(1);
            }

            var end = game.Dump();
            Assert.Equal("Over", (string?)end["level"]!["state"]);
            Assert.Equal(1, (int)end["progress"]!["Easy"]!);
            // One undo step per solver move shows that no pair of taps was lost or doubled.
            Assert.Equal(solution.Moves.Count, (int)end["level"]!["undo"]!);
            game.Frames(2);
        }

        var prefs = JsonNode.Parse(File.ReadAllText(Path.Combine(data.Path, "prefs.json")))!;
        Assert.Equal(1, (int)prefs["ints"]!["Easy_Level_Complete"]!);

        // The next run opens on the next open level.
        using var again = new TestGame(dataDir: data.Path);
        Assert.Equal(2, again.Level.Level.No);
    }

    private static List<List<int>> Tubes(JsonObject level) =>
        level["tubes"]!.AsArray().Select(t => t!["ids"]!.AsArray().Select(i => (int)i!).ToList()).ToList();
}
