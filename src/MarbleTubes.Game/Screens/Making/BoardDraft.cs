using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Text;
using MarbleTubes.Levels.Codes;
using RulesBoard = MarbleTubes.Levels.Board;

namespace MarbleTubes.Game.Screens.Making;

/// <summary>
/// The board being made in the editor: tubes of the game's capacity, balls placed one at a time on
/// top of a tube, each placement undoable. Nothing is refused silently: a tap on a full tube, or one
/// colour too many, says why.
/// </summary>
public sealed class BoardDraft
{
    public const int MinTubes = 2;

    private readonly List<List<int>> _tubes = [];
    private readonly Stack<int> _placed = new();

    public BoardDraft(int tubes, int capacity)
    {
        Capacity = capacity;
        SetTubes(tubes);
    }

    public int Capacity { get; }

    public int TubeCount => _tubes.Count;

    /// <summary>Grows with every change, so an answer worked out for an older draft is known to be stale.</summary>
    public int Version { get; private set; }

    public IReadOnlyList<int> Tube(int t) => _tubes[t];

    public RulesBoard Board => new(_tubes, Capacity);

    public int[] Counts => Board.ColorCounts();

    /// <summary>Sets the number of tubes; balls in tubes that go are taken off the board.</summary>
    public void SetTubes(int count)
    {
        count = Math.Clamp(count, MinTubes, MaxTubes);
        while (_tubes.Count > count)
        {
            _tubes.RemoveAt(_tubes.Count - 1);
        }

        while (_tubes.Count < count)
        {
            _tubes.Add([]);
        }

        // Undo names tubes by index: placements in tubes that went are forgotten.
        var kept = _placed.Where(t => t < count).Reverse().ToList();
        _placed.Clear();
        foreach (var t in kept)
        {
            _placed.Push(t);
        }

        Version++;
    }

    public const int MaxTubes = CodeBoards.MaxTubes;

    /// <summary>Puts a ball of <paramref name="colour"/> on top of tube <paramref name="t"/>; null, or why it cannot go there in <paramref name="text"/>'s words.</summary>
    public string? Place(int t, int colour, GameText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if ((uint)t >= (uint)_tubes.Count)
        {
            return text.Get("editor.noSuchTube");
        }

        if (_tubes[t].Count >= Capacity)
        {
            return text.Format("editor.tubeFull", ("tube", t + 1));
        }

        if (Counts[colour] >= Capacity)
        {
            return text.Format("editor.colourDone", ("colour", CodeProblems.ColourName(text, colour)), ("count", Capacity));
        }

        _tubes[t].Add(colour);
        _placed.Push(t);
        Version++;
        return null;
    }

    /// <summary>Takes the last placed ball back; false with nothing to take back.</summary>
    public bool Undo()
    {
        while (_placed.Count > 0)
        {
            var t = _placed.Pop();
            if (_tubes[t].Count > 0)
            {
                _tubes[t].RemoveAt(_tubes[t].Count - 1);
                Version++;
                return true;
            }
        }

        return false;
    }

    public void Clear()
    {
        foreach (var tube in _tubes)
        {
            tube.Clear();
        }

        _placed.Clear();
        Version++;
    }

    /// <summary>Fills the draft with <paramref name="board"/>'s tubes (a board opened for editing).</summary>
    public void Load(RulesBoard board)
    {
        ArgumentNullException.ThrowIfNull(board);
        SetTubes(board.TubeCount);
        Clear();
        for (var t = 0; t < board.TubeCount && t < _tubes.Count; t++)
        {
            foreach (var ball in board.Tube(t))
            {
                _tubes[t].Add(ball);
                _placed.Push(t);
            }
        }

        Version++;
    }

    /// <summary>Why the board is not one a code can carry yet (naming the colours short of or over their count), or null.</summary>
    public string? Problem => BoardCode.Check(Board);

    /// <summary>Each colour on the board with its count against the tube's worth: "red 4/4 · yellow 3/4".</summary>
    public string CountsLine(GameText text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var counts = Counts;
        var parts = new List<string>();
        for (var id = 0; id < counts.Length; id++)
        {
            if (counts[id] > 0)
            {
                parts.Add(text.Format("editor.count", ("colour", CodeProblems.ColourName(text, id)), ("count", counts[id]), ("capacity", Capacity)));
            }
        }

        return parts.Count == 0 ? text.Get("editor.noBalls") : string.Join("  ·  ", parts);
    }
}
