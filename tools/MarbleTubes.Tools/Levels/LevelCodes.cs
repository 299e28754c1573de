/*
 * Turns boards into codes and codes into boards for the command line. Run picks one of three forms
 * from the number of arguments and the presence of --board: a board given as JSON, level N of a
 * file, or a code. The first two end in OfBoard and the last in OfCode, which print the solver's
 * verdict and then the code. Bad input is thrown as LevelsCli.UsageException, which LevelsCli.Run
 * turns into a message and exit code 2.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Levels;
using MarbleTubes.Levels.Codes;

namespace MarbleTubes.Tools.Levels;

/// <summary>
/// <c>levels code</c>: the code of a level of a file or of any board, and the board of a code, each
/// with the solver's verdict. A code is always printed alone on the last line, so a script takes it
/// with <c>tail -1</c>.
/// </summary>
internal static class LevelCodes
{
    public static Command Command(TextWriter stdout)
    {
        var args = new Argument<string[]>("ARG")
        {
            Description = "FILE N (level N of a level file) or CODE (a board code)",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var board = new Option<string>("--board") { Description = "a board as JSON, tubes bottom ball first: [[0,1,0,1],[1,0,1,0],[]]", HelpName = "JSON" };
        var capacity = new Option<int?>("--capacity") { Description = $"with --board: balls a tube holds (default {LevelRules.TubeCapacity})", HelpName = "N" };
        var code = new Command("code", "Print the code of level N of FILE or of --board, or the board and verdict of CODE. The code is the last line; a bad code or a colour with the wrong count is exit 2 with the reason.")
        {
            args, board, capacity,
        };
        code.SetAction(r => Run(r.GetValue(args) ?? [], r.GetValue(board), r.GetValue(capacity), stdout));
        return code;
    }

    private static int Run(string[] args, string? boardJson, int? capacity, TextWriter stdout)
    {
        // ARG accepts any string, so a mistyped option can land among the arguments; it is refused
        // here before it is read as a file or a code.
        if (args.FirstOrDefault(a => a.StartsWith('-')) is { } option)
        {
            throw new LevelsCli.UsageException($"code: unknown option '{option}'");
        }

        if (capacity is not null && boardJson is null)
        {
            throw new LevelsCli.UsageException("code: --capacity goes with --board");
        }

        // Only these three shapes are accepted. A --board together with any argument, three or
        // more arguments, or nothing at all falls through to the usage error.
        return (args, boardJson) switch
        {
            ([], { } json) => OfBoard(ParseBoard(json, capacity ?? LevelRules.TubeCapacity), stdout),
            ([var file, var n], null) => OfBoard(LevelOf(file, n), stdout),
            ([var text], null) => OfCode(text, stdout),
            _ => throw new LevelsCli.UsageException("code: give FILE N, CODE, or --board JSON"),
        };
    }

    private static int OfBoard(Board board, TextWriter stdout)
    {
        // Check returns null for a board that can be encoded, otherwise the reason. It runs first
        // so that nothing is printed for a refused board.
        if (BoardCode.Check(board) is { } problem)
        {
            throw new LevelsCli.UsageException($"code: {problem}");
        }

        stdout.WriteLine(BoardVerdict.Of(board).Text);
        stdout.WriteLine(BoardCode.Encode(board));
        return LevelsCli.Ok;
    }

    private static int OfCode(string text, TextWriter stdout)
    {
        var reading = BoardCode.Read(text);
        if (reading.Board is not { } board)
        {
            throw new LevelsCli.UsageException($"code: {reading.Problem}");
        }

        stdout.WriteLine(Json(board));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"capacity {board.Capacity}, {board.TubeCount} tubes, {board.ColorCount} colours"));
        stdout.WriteLine(BoardVerdict.Of(board).Text);
        // Prints the code held by the reading, not the text typed, and prints it last to keep the
        // one-line contract for scripts.
        stdout.WriteLine(reading.Code);
        return LevelsCli.Ok;
    }

    private static Board LevelOf(string file, string number)
    {
        // NumberStyles.None allows digits only, so "+3", " 3" and "-1" are refused, as is a number
        // too large for an int. "0" parses but fails the test for n < 1.
        if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
        {
            throw new LevelsCli.UsageException($"code: '{number}' is not a level number");
        }

        if (!File.Exists(file))
        {
            throw new LevelsCli.UsageException($"code: file not found: {file}");
        }

        IReadOnlyList<Level> levels;
        try
        {
            // The read is capped in size. A format error is rethrown with the file's name, while
            // an I/O error passes through to LevelsCli.Run.
            levels = LevelJson.Parse(OutsideFile.ReadAllText(file, ContentLibrary.MaxDocumentBytes));
        }
        catch (LevelFormatException e)
        {
            throw new LevelsCli.UsageException($"code: {file}: {e.Message}");
        }

        // Levels count from 1: in a file of 1000, N = 1000 reads index 999 and N = 1001 is
        // refused.
        return n <= levels.Count
            ? levels[n - 1].Board
            : throw new LevelsCli.UsageException($"code: {file} has {levels.Count} levels, no level {n}");
    }

    private static Board ParseBoard(string json, int capacity)
    {
        int[][]? tubes;
        try
        {
            // Uses the generated metadata of LevelCodesJson. The JSON text "null" parses without
            // an exception and yields null, which is why the result is tested again below.
            tubes = JsonSerializer.Deserialize(json, LevelCodesJson.Default.Int32ArrayArray);
        }
        catch (JsonException e)
        {
            throw new LevelsCli.UsageException($"code: --board is not a list of tubes: {e.Message}");
        }

        try
        {
            // The board's constructor reports bad tubes as ArgumentException, which is reworded
            // below. UsageException does not derive from it, so the message for null passes
            // through unchanged.
            return new Board(tubes ?? throw new LevelsCli.UsageException("code: --board is not a list of tubes"), capacity);
        }
        catch (ArgumentException e)
        {
            throw new LevelsCli.UsageException($"code: --board: {e.Message}");
        }
    }

    /// <summary>
    /// Writes the form that --board reads, without spaces and with empty tubes as [], so the
    /// printed line can be passed back in.
    /// </summary>
    private static string Json(Board board) =>
        "[" + string.Join(",", board.ToArrays().Select(t => "[" + string.Join(",", t.Select(b => b.ToString(CultureInfo.InvariantCulture))) + "]")) + "]";
}
