/*
 * Exercises the "code" command, which accepts a level of a file, a board as JSON or an existing
 * board code, and prints a verdict and a code. The tests address the output by position: the last
 * line is the code, the one before it the verdict, and for a decoded code the first line is the
 * board as JSON. Run drops empty lines so that these positions hold; a line added after the
 * verdict would break most checks here.
 */
using MarbleTubes.Levels;
using MarbleTubes.Levels.Codes;
using MarbleTubes.Levels.Tests;
using MarbleTubes.Tools.Levels;

namespace MarbleTubes.Tools.Tests;

public class CodeCommandTests
{
    private static (int Code, string[] Out, string Err) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = LevelsCli.Run(args, stdout, stderr);
        return (code, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
    }

    [Fact]
    public void A_level_of_a_file_a_board_and_a_code_agree()
    {
        // Reads the level file in the repository, which must therefore keep at least 300 levels.
        var hard = Path.Combine(Repo.LevelsDir, "Hard.json");
        var (status, lines, _) = Run("code", hard, "300");
        Assert.Equal(LevelsCli.Ok, status);
        // The command counts levels from 1 and the loaded list from 0, so level 300 is index 299.
        var level = LevelJson.Load(hard)[299];
        Assert.Equal(BoardCode.Encode(level.Board), lines[^1]);
        Assert.Equal($"solvable in {level.Optimal} moves", lines[^2]);

        // Codes are read regardless of letter case, and the printed code comes back in its
        // upper-case form.
        var (back, decoded, _) = Run("code", lines[^1].ToLowerInvariant());
        Assert.Equal(LevelsCli.Ok, back);
        Assert.Equal(lines[^1], decoded[^1]);
        Assert.Equal($"solvable in {level.Optimal} moves", decoded[^2]);
        // The JSON line holds only the tubes, so the capacity has to be taken from the level
        // before the boards can be compared.
        Assert.Equal(level.Board, new Board(System.Text.Json.JsonSerializer.Deserialize<int[][]>(decoded[0])!, level.Board.Capacity));
    }

    /// <summary>
    /// The second board has two full tubes and no free place, yet still exits with Ok and gets a
    /// code: being unsolvable is a verdict, not bad input. The third has three balls per colour and
    /// is well-formed only because capacity 3 is passed.
    /// </summary>
    [Theory]
    [InlineData("[[0,1,0,1],[1,0,1,0],[]]", null, "solvable in")]
    [InlineData("[[0,1,0,1],[1,0,1,0]]", null, "This board cannot be solved")]
    [InlineData("[[0,1,1],[1,0,0],[]]", "3", "solvable in")]
    public void Any_well_formed_board_has_a_code_after_its_verdict(string board, string? capacity, string verdict)
    {
        var (status, lines, _) = Run(capacity is null ? ["code", "--board", board] : ["code", "--board", board, "--capacity", capacity]);
        Assert.Equal(LevelsCli.Ok, status);
        Assert.StartsWith(verdict, lines[^2], StringComparison.Ordinal);
        Assert.NotNull(BoardCode.Read(lines[^1]).Board);
    }

    /// <summary>
    /// An empty reason marks the one case that must succeed. In the first case colour 0 has 2 + 3 =
    /// 5 balls but colour 1 only 2 + 2 = 4, one short of the capacity.
    /// </summary>
    [Theory]
    [InlineData("code --board [[0,1,0,1],[1,0,1,0,0],[]] --capacity 5", "green (colour 1) has 4 balls; every colour needs 5")]
    [InlineData("code --board [[0,0,0,0,0],[]] --capacity 5", "")]
    [InlineData("code --board [[0,1,0,1],[1,0,1,0,1],[]]", "tube 1 holds 5 balls; capacity is 4")]
    [InlineData("code --board [[0,1],[", "--board is not a list of tubes")]
    [InlineData("code MT1-1S010-61040-00097", "the check does not match")]
    [InlineData("code MT3-1S010-61040-00096", "unknown code version 3")]
    [InlineData("code nonsense", "a board code starts with MT")]
    [InlineData("code content/levels/Hard.json 0", "'0' is not a level number")]
    [InlineData("code", "give FILE N, CODE, or --board JSON")]
    public void A_bad_code_or_board_is_exit_2_with_the_reason(string command, string reason)
    {
        // The command is cut at each space, so the boards in the cases must be written without
        // any.
        var (status, lines, err) = Run(command.Split(' '));
        if (reason.Length == 0)
        {
            // One colour of exactly five balls is well-formed, and already won.
            Assert.Equal(LevelsCli.Ok, status);
            Assert.Equal("already solved", lines[^2]);
            return;
        }

        Assert.Equal(LevelsCli.BadInput, status);
        Assert.Contains(reason, err, StringComparison.Ordinal);
    }
}
