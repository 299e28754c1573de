/*
 * Drives the level command line in-process: the tests pass arguments through Run to LevelsCli.Run
 * and check the exit code and what was written to the two streams. Input files go into a temp
 * folder owned by the test instance; xUnit makes a new instance for each test case and disposes it
 * afterwards, so cases cannot see each other's files. Solved stores the solver's own result beside
 * each board, or null for a board it could not solve, which is how a stuck board can be put into a
 * file at all. Hostile supplies inputs whose reading could block or never end, so the test that
 * uses it runs under a timeout.
 */
using MarbleTubes.Levels;
using MarbleTubes.Levels.Solving;
using MarbleTubes.Levels.Tests;
using MarbleTubes.Tools.Levels;

namespace MarbleTubes.Tools.Tests;

public sealed class CliTests : IDisposable
{
    private readonly TempDir _temp = new();

    public void Dispose() => _temp.Dispose();

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        using var stdout = new StringWriter();
        using var stderr = new StringWriter();
        var code = LevelsCli.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Writes the same name and content on each call, so a test may call it again just to get the
    /// path. Its first board is repeated with reordered tubes in the failing file of the verify
    /// test; changing it here breaks the duplicate expected there.
    /// </summary>
    private string GoodFile() => _temp.File("good.json", Solved(
        Board.Of([0, 0, 0, 1], [1, 1, 1, 0], []),
        Board.Of([2, 0, 1, 2], [1, 0, 2, 1], [0, 2, 1, 0], [], [])));

    // Each board with the optimum the solver finds, as the generator writes it.
    private static string Solved(params Board[] boards) =>
        LevelJson.Write(boards.Select(b => (b, Solver.Solve(b) is { Status: SolveStatus.Solved } r ? r.OptimalLength : (int?)null)));

    [Fact]
    public void Verify_passes_a_good_file()
    {
        var (code, stdout, _) = Run("verify", GoodFile());
        Assert.Equal(LevelsCli.Ok, code);
        Assert.Contains("verify: ok, 1 file(s), 2 levels", stdout, StringComparison.Ordinal);
    }

    [Fact]
    public void Verify_names_file_level_and_reason_for_each_failure()
    {
        // Level 1 differs from good.json level 1 only by one more empty tube and has to count as a
        // different board. The total of 5 is one problem each for levels 2, 3 and 4, and two for
        // level 5, where both colours have three balls.
        var bad = _temp.File("bad.json", Solved(
            Board.Of([0, 0, 0, 1], [1, 1, 1, 0], [], []),
            Board.Of([0, 0, 0, 0], [1, 1, 1, 1], []),                          // already won
            Board.Of([3, 3, 0, 1], [1, 2, 2, 1], [0, 0, 0, 3], [1, 2, 2, 3], []), // stuck
            Board.Of([], [1, 1, 1, 0], [0, 0, 0, 1]),                          // level 1 again, tubes reordered
            Board.Of([0, 0, 1], [1, 1, 0], [])));                              // three balls a colour (both colours)
        var (code, stdout, _) = Run("verify", GoodFile(), bad);
        Assert.Equal(LevelsCli.Failed, code);
        // Where lines end in "\r\n" a '\r' stays on each piece, which the prefix and substring
        // checks below tolerate.
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.StartsWith($"{bad}: level 2: already won", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith($"{bad}: level 3: cannot be solved", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith($"{bad}: level 4: same board", StringComparison.Ordinal) && l.Contains("good.json level 1", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith($"{bad}: level 5: colour 0 has 3 balls", StringComparison.Ordinal));
        // Only the start of a line is tested, because the duplicate reported for level 4 rightly
        // mentions good.json further along.
        Assert.DoesNotContain(lines, l => l.StartsWith(GoodFile(), StringComparison.Ordinal));
        Assert.StartsWith("verify: FAILED, 5 problem(s) in 1 of 2 file(s)", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void Verify_reports_a_broken_document()
    {
        // One level carries three faults, and all of them must come out of a single run, so verify
        // may not stop at the first. Levels are counted from 1 in the messages, tubes from 0.
        var file = _temp.File("broken.json", """{"levels": [{"no": 2, "map": [{"values": [0, 0, 0, 0, 0, 16]}]}]}""");
        var (code, stdout, _) = Run("verify", file);
        Assert.Equal(LevelsCli.Failed, code);
        Assert.Contains("level 1: \"no\" is 2, expected 1", stdout, StringComparison.Ordinal);
        Assert.Contains("level 1: tube 0 holds 6 balls", stdout, StringComparison.Ordinal);
        Assert.Contains("level 1: tube 0: colour id 16 is outside 0..15", stdout, StringComparison.Ordinal);

        // A well-formed document with an empty level list must fail instead of passing with zero
        // levels checked.
        var empty = _temp.File("empty.json", LevelJson.Write(Array.Empty<Board>()));
        var (emptyCode, emptyOut, _) = Run("verify", empty);
        Assert.Equal(LevelsCli.Failed, emptyCode);
        Assert.Contains($"{empty}: holds no levels", emptyOut, StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected texts are substrings of stderr. With "--settings --out x.json" the next option
    /// name must not be swallowed as the value of --settings, and a path that does not exist is
    /// echoed just as it was typed.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "missing command")]
    [InlineData(new[] { "solve" }, "unknown command 'solve'")]
    [InlineData(new[] { "verify" }, "needs at least one level FILE")]
    [InlineData(new[] { "verify", "--fast", "x.json" }, "unknown option '--fast'")]
    [InlineData(new[] { "verify", "no/such/file.json" }, "file not found: no/such/file.json")]
    [InlineData(new[] { "stats", "no/such/file.json" }, "file not found: no/such/file.json")]
    [InlineData(new[] { "generate", "--settings" }, "option --settings needs a value")]
    [InlineData(new[] { "generate", "--settings", "--out", "x.json" }, "option --settings needs a value")]
    [InlineData(new[] { "generate", "--out", "x.json" }, "needs --settings FILE and --out FILE")]
    [InlineData(new[] { "generate", "Expert" }, "unknown mode 'Expert'")]
    [InlineData(new[] { "generate", "Easy", "--fast" }, "generate: unknown option '--fast'")]
    [InlineData(new[] { "stats", "--out", "x.json" }, "stats: unknown option '--out'")]
    public void Bad_input_exits_2_and_says_what(string[] args, string expected)
    {
        var (code, _, stderr) = Run(args);
        Assert.Equal(LevelsCli.BadInput, code);
        Assert.Contains(expected, stderr, StringComparison.Ordinal);
    }

    [Fact]
    public void Generate_writes_a_file_that_verifies_and_refuses_bad_settings()
    {
        var settings = _temp.File("settings.json", """
            {"_targetSwapRange": {"min": 2, "max": 12}, "_targetGroupRange": {"min": 3, "max": 4},
             "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 8, "seed": 42}
            """);
        // Without content, File only names a path and creates nothing; the never.json checks rely
        // on that, as File.Exists would otherwise be true.
        var output = _temp.File("out/Levels.json");
        var (code, stdout, stderr) = Run("generate", "--settings", settings, "--out", output, "--exclude", GoodFile());
        Assert.Equal(LevelsCli.Ok, code);
        Assert.Contains("8 levels", stdout, StringComparison.Ordinal);
        Assert.Contains("\r", stderr, StringComparison.Ordinal);      // progress line redrawn in place
        Assert.Contains("8/8 100%", stderr, StringComparison.Ordinal);
        Assert.Equal(LevelsCli.Ok, Run("verify", output).Code);
        // Solves each board afresh, so the optimum stored in the file is compared with the solver
        // and not just with verify's opinion.
        Assert.All(LevelJson.Load(output), l => Assert.Equal(Solver.Solve(l.Board).OptimalLength, l.Optimal));

        var stats = Run("stats", output);
        Assert.Equal(LevelsCli.Ok, stats.Code);
        // The runs of spaces are part of the expected text, so changing the column layout of stats
        // breaks these lines.
        Assert.Contains("levels          8", stats.Out, StringComparison.Ordinal);
        Assert.Contains("optimal moves   min ", stats.Out, StringComparison.Ordinal);
        Assert.Contains("closest colours ", stats.Out, StringComparison.Ordinal);
        Assert.Contains("finished tubes  0 levels start with one", stats.Out, StringComparison.Ordinal);

        // Valid JSON that lacks the other settings: it must be refused with the file's name and
        // before any output file appears.
        var badSettings = _temp.File("bad-settings.json", """{"_targetSwapRange": {"min": 2, "max": 12}}""");
        var bad = Run("generate", "--settings", badSettings, "--out", _temp.File("never.json"));
        Assert.Equal(LevelsCli.BadInput, bad.Code);
        Assert.Contains("bad-settings.json", bad.Err, StringComparison.Ordinal);
        Assert.False(File.Exists(_temp.File("never.json")));
    }

    /// <summary>A level tool input that is no small regular file: a FIFO without a writer, an endless device, a huge file.</summary>
    private string Hostile(string kind)
    {
        var path = _temp.File(kind + ".json");
        switch (kind)
        {
            case "fifo":
                // Opening a FIFO for reading blocks until someone opens it for writing, and nobody
                // does here. These cases need a Unix-like system that has mkfifo and /dev/zero.
                using (var p = System.Diagnostics.Process.Start("mkfifo", [path]))
                {
                    p.WaitForExit();
                }

                return path;
            case "device":
                return "/dev/zero";
            default:
                using (var f = File.Create(path))
                {
                    // One byte over the limit is enough. Only the length is set and no content is
                    // written, so the case stays cheap to prepare.
                    f.SetLength(ContentLibraryCap + 1);
                }

                return path;
        }
    }

    /// <summary>
    /// Taken from the engine's constant, so the "too large" case moves along when the limit
    /// changes.
    /// </summary>
    private const int ContentLibraryCap = MarbleTubes.Engine.Storage.ContentLibrary.MaxDocumentBytes;

    [Theory]
    [InlineData("verify", "fifo")]
    [InlineData("verify", "device")]
    [InlineData("verify", "too large")]
    [InlineData("stats", "fifo")]
    [InlineData("stats", "too large")]
    [InlineData("settings", "fifo")]
    [InlineData("settings", "device")]
    [InlineData("exclude", "fifo")]
    [InlineData("exclude", "too large")]
    public async Task An_input_that_is_no_small_regular_file_is_refused_at_once_naming_it_with_exit_2(string reader, string kind)
    {
        var path = Hostile(kind);
        // Valid settings, so in the "exclude" cases the excluded file is the only thing left to
        // refuse.
        var settings = _temp.File("settings.json", """
            {"_targetSwapRange": {"min": 2, "max": 4}, "_targetGroupRange": {"min": 3, "max": 3},
             "_extraHolderRange": {"min": 2, "max": 2}, "_targetLevelCount": 1, "seed": 1}
            """);
        // "settings" and "exclude" stand for the generate option that receives the path; other
        // values are themselves the command name.
        string[] args = reader switch
        {
            "settings" => ["generate", "--settings", path, "--out", _temp.File("never.json")],
            "exclude" => ["generate", "--settings", settings, "--out", _temp.File("never.json"), "--exclude", path],
            _ => [reader, path],
        };
        // Run is synchronous and would hang the whole test run if it opened the FIFO, so it goes
        // to a pool thread and the wait gives up with a TimeoutException after 30 seconds. The
        // token given to Task.Run only prevents a start; it cannot interrupt a blocked read.
        var (code, _, stderr) = await Task.Run(() => Run(args), TestContext.Current.CancellationToken).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        Assert.Equal(LevelsCli.BadInput, code);
        Assert.Contains(path, stderr, StringComparison.Ordinal);
        Assert.False(File.Exists(_temp.File("never.json")));
    }

    [Theory]
    [InlineData("help")]
    [InlineData("--help")]
    [InlineData("generate", "-h")]
    public void Help_exits_0(params string[] args)
    {
        var (code, stdout, _) = Run(args);
        Assert.Equal(LevelsCli.Ok, code);
        // A single argument asks for the general help, which lists verify; "generate -h" asks for
        // that command's own help, recognised by its --exclude option.
        Assert.Contains(args.Length == 1 ? "verify <FILE>" : "--exclude <FILE>", stdout, StringComparison.Ordinal);
    }
}
