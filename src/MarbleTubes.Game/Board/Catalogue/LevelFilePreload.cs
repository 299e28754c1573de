using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Levels;
namespace MarbleTubes.Game.Board.Catalogue;

/// <summary>
/// Reads and checks the level files on worker threads from the moment the game is put together, so
/// the thousands of levels are parsed while the window opens instead of after it. The catalogue
/// takes the results when it first needs them; a file's read error is reported on the main thread,
/// as it was when the files were read there.
/// </summary>
public sealed class LevelFilePreload
{
    private readonly (string Name, WorkerResult<TextDocument> Read, WorkerResult<LevelFileContents> Contents)[] _files;
    private List<TextDocument?>? _documents;

    private LevelFilePreload((string, WorkerResult<TextDocument>, WorkerResult<LevelFileContents>)[] files) => _files = files;

    /// <summary>
    /// Starts reading <paramref name="names"/> (content paths, in mode order) at once, one file after
    /// the other on one worker: that still ends well before the window is open, and one parse at a
    /// time keeps the start's peak memory down.
    /// </summary>
    public static LevelFilePreload Start(ContentLibrary content, IReadOnlyList<string> names)
    {
        var reads = new WorkerResult<TextDocument>[names.Count];
        var checks = new WorkerResult<LevelFileContents>[names.Count];
        var files = new (string, WorkerResult<TextDocument>, WorkerResult<LevelFileContents>)[names.Count];
        for (var i = 0; i < names.Count; i++)
        {
            reads[i] = new WorkerResult<TextDocument>();
            checks[i] = new WorkerResult<LevelFileContents>();
            files[i] = (names[i], reads[i], checks[i]);
        }

        ThreadPool.QueueUserWorkItem(_ =>
        {
            for (var i = 0; i < names.Count; i++)
            {
                TextDocument document;
                try
                {
                    document = content.LoadText(names[i]);
                }
                catch (Exception e)
                {
                    reads[i].SetException(e);
                    checks[i].SetException(e);
                    continue;
                }

                try
                {
                    checks[i].SetValue(LevelFileChecker.ReadPlayable(document.Name, document.Text));
                }
                catch (Exception e)
                {
                    // Handed to the main thread, which meets it where it would have called the checker itself.
                    checks[i].SetException(e);
                }

                // The checked levels are what the game keeps; the text, twice the file's size in
                // memory, is let go, and the document only stands for its file from here on.
                reads[i].SetValue(document with { Text = string.Empty });
            }
        });

        return new LevelFilePreload(files);
    }

    /// <summary>
    /// The documents in mode order, waiting for the reads and checks; a file that could not be read
    /// is logged once and leaves a gap at its place, so only its own mode goes missing. They carry
    /// their names only: <see cref="ContentsOf"/> holds what was read from them.
    /// </summary>
    public List<TextDocument?> Documents(Log log)
    {
        if (_documents is not null)
        {
            return _documents;
        }

        _documents = new List<TextDocument?>(_files.Length);
        foreach (var (name, read, _) in _files)
        {
            try
            {
                _documents.Add(read.Join());
            }
            catch (IOException e)
            {
                log.Error($"level file {name}: {e.Message}");
                _documents.Add(null);
            }
        }

        return _documents;
    }

    /// <summary>The checked contents of a document this preload read, or null when it is not one of them.</summary>
    public LevelFileContents? ContentsOf(TextDocument document)
    {
        foreach (var (_, read, contents) in _files)
        {
            if (read.IsCompletedSuccessfully && ReferenceEquals(read.Join(), document))
            {
                // The join throws the checker's own exception, should it ever throw, as a call here would.
                return contents.Join();
            }
        }

        return null;
    }
}
