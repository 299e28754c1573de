using System.Globalization;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Board.Coach;
using MarbleTubes.Levels.Codes;
using MarbleTubes.Levels.Solving;
using Level = MarbleTubes.Levels.Level;
using RulesBoard = MarbleTubes.Levels.Board;

namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>
/// What stands between a code and a board on screen: the code must read, the board must fit the
/// game's tubes, and the solver must prove it can be won; the par it finds is the board's.
/// </summary>
public static class CodeBoards
{
    /// <summary>The most tubes a board from a code may have: the busiest shipped boards, which every window shape lays out.</summary>
    public const int MaxTubes = 16;

    /// <summary>Balls a tube on screen holds; a board of other tubes would be another puzzle in these.</summary>
    public const int Capacity = MarbleTubes.Levels.LevelRules.TubeCapacity;

    /// <summary>Why the game cannot show <paramref name="board"/>, or null.</summary>
    public static string? WhyNotPlayable(RulesBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        if (board.TubeCount > MaxTubes)
        {
            return string.Format(CultureInfo.InvariantCulture, "too many tubes: {0}; the game shows at most {1}", board.TubeCount, MaxTubes);
        }

        if (board.Capacity != Capacity)
        {
            return string.Format(CultureInfo.InvariantCulture, "the game's tubes hold {0} balls; this board's hold {1}", Capacity, board.Capacity);
        }

        return BoardCode.Check(board);
    }

    /// <summary>The code read and checked for play: its board and code, or what is wrong.</summary>
    public static CodeReading Read(string? text)
    {
        var reading = BoardCode.Read(text);
        return reading.Board is { } board && WhyNotPlayable(board) is { } problem ? CodeReading.Refused(problem) : reading;
    }

    /// <summary>The solver's verdict on a board from a code, with the tools' deterministic limits.</summary>
    public static BoardVerdict Prove(RulesBoard board) => BoardVerdict.Of(board, SolverLimits.Default);

    /// <summary>
    /// Proves <paramref name="board"/> off the frame (on the spot in a replayable run, so its answer
    /// comes in the next frame every time) and hands the verdict to <paramref name="done"/> on the
    /// main thread; a solver fault comes back as a verdict that decided nothing.
    /// </summary>
    public static void ProveLater(GameEngine engine, RulesBoard board, Action<BoardVerdict> done) =>
        SolverService.Of(engine).Ask(() => Prove(board), done, new BoardVerdict(SolveStatus.Unknown, -1, "the solver failed"), "a board from a code could not be proven", ticket: null);

    /// <summary>What the game scene is handed to play a proven board.</summary>
    public static LoadGameData Opening(string code, RulesBoard board, int par) =>
        LoadGameData.ForCode(code, new Level(1, board) { Optimal = par });
}
