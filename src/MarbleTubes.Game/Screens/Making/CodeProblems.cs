using System.Globalization;
using MarbleTubes.Game.Text;
using MarbleTubes.Levels.Codes;
using MarbleTubes.Levels.Colours;
using MarbleTubes.Levels.Solving;

namespace MarbleTubes.Game.Screens.Making;

/// <summary>
/// The words a player reads for a code or a board that is refused, and for the solver's verdict.
/// The rules library writes its reasons in English for the tools and the command line; the screens
/// read them back through the texts of <c>codeProblems</c>, whose English is the library's own.
/// </summary>
public static class CodeProblems
{
    public const string Group = "codeProblems";

    /// <summary>A reason of the rules library (a code that does not read, a board a code cannot carry) in the run's language.</summary>
    public static string Say(GameText text, string problem)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(problem);
        return text.Reword(Group, problem, (name, words) => Inner(text, name, words));
    }

    // A list of colours with their counts is reworded one colour at a time, and a colour's name is the table's.
    private static string Inner(GameText text, string name, string words) => name switch
    {
        "colours" => string.Join(", ", words.Split(", ").Select(w => Say(text, w))),
        "colour" => ColourName(text, words),
        _ => words,
    };

    /// <summary>The name of the colour the library calls <paramref name="english"/>, as the table writes it.</summary>
    public static string ColourName(GameText text, string english)
    {
        ArgumentNullException.ThrowIfNull(text);
        var id = BallColours.Names.ToList().IndexOf(english);
        return id < 0 ? english : ColourName(text, id);
    }

    public static string ColourName(GameText text, int id)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Get("colours." + id.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The solver's verdict on a board in a player's words (lower case first, as a line goes on from it).</summary>
    public static string Verdict(GameText text, BoardVerdict verdict)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(verdict);
        return verdict.Status switch
        {
            SolveStatus.Solved when verdict.Moves == 0 => text.Get("verdict.solved0"),
            SolveStatus.Solved when verdict.Moves == 1 => text.Get("verdict.solvedOne"),
            SolveStatus.Solved => text.Format("verdict.solved", ("moves", verdict.Moves)),
            SolveStatus.Unsolvable => text.Get("verdict.unsolvable"),
            _ => text.Format("verdict.gaveUp", ("detail", verdict.Detail)),
        };
    }
}
