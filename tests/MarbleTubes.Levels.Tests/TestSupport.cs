using MarbleTubes.Levels.Generation;

namespace MarbleTubes.Levels.Tests;

internal static class Deals
{
    /// <summary>A uniformly shuffled deal: <paramref name="colours"/> full tubes, then empty ones.</summary>
    public static Board Random(Rng rng, int colours, int empties, int capacity = LevelRules.TubeCapacity)
    {
        var balls = Enumerable.Range(0, colours).SelectMany(c => Enumerable.Repeat(c, capacity)).ToList();
        rng.Shuffle(balls);
        var tubes = Enumerable.Range(0, colours).Select(t => balls.Skip(t * capacity).Take(capacity).ToArray()).ToList();
        tubes.AddRange(Enumerable.Repeat(Array.Empty<int>(), empties));
        return new Board(tubes, capacity);
    }

    /// <summary>A sorted board scattered by a few swaps of different-coloured balls: near-won, with finished tubes.</summary>
    public static Board Swapped(Rng rng, int colours, int empties, int swaps)
    {
        var cells = Enumerable.Range(0, colours).SelectMany(c => Enumerable.Repeat(c, LevelRules.TubeCapacity)).ToArray();
        for (var s = 0; s < swaps; s++)
        {
            int a, b;
            do
            {
                a = rng.Below(cells.Length);
                b = rng.Below(cells.Length);
            }
            while (cells[a] == cells[b]);
            (cells[a], cells[b]) = (cells[b], cells[a]);
        }

        var tubes = cells.Chunk(LevelRules.TubeCapacity).ToList();
        tubes.AddRange(Enumerable.Repeat(Array.Empty<int>(), empties));
        return new Board(tubes);
    }

    public static Board Replay(Board board, IEnumerable<Move> moves) => moves.Aggregate(board, (b, m) => b.Apply(m));

    /// <summary>The same tubes in another order.</summary>
    public static Board Permute(Board board, Rng rng)
    {
        var tubes = board.ToArrays().ToList();
        rng.Shuffle(tubes);
        return new Board(tubes, board.Capacity);
    }
}

internal static class Repo
{
    /// <summary>The repository root: the first folder above the test binaries holding MarbleTubes.slnx.</summary>
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "MarbleTubes.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException($"no MarbleTubes.slnx above {AppContext.BaseDirectory}");
        }
    }

    public static string LevelsDir => Path.Combine(Root, "content", "levels");
}

/// <summary>A scratch folder removed after the test.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "marbletubes-tests-" + Guid.NewGuid().ToString("N"));

    public string File(string name, string? text = null)
    {
        var path = System.IO.Path.Combine(Path, name);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        if (text is not null)
        {
            System.IO.File.WriteAllText(path, text);
        }

        return path;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // Left for the OS temp cleaner; not worth failing a test over.
        }
    }
}
