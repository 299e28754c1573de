using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Levels;
namespace MarbleTubes.Game.Board;

/// <summary>
/// The board in play and what happens to it: a tap becomes a <see cref="Move"/> the rules core
/// (<see cref="Levels.Board"/>, shared with the solver, the hint and the level tools) checks and
/// applies, undo records are moves, the win is the board's; the tubes are then told to follow.
/// Which tube is lifted is the player's selection, not part of the board, so it stays with the tubes.
/// </summary>
internal sealed class BoardPlay
{
    private readonly BoardView _view;
    private readonly Log _log;
    private readonly AudioClip? _doneClip;

    // A move is all an undo needs: the board takes the ball back and the tubes follow.
    private readonly Stack<Move> _undoStack = new();

    public BoardPlay(BoardView view, Log log, AudioClip? doneClip)
    {
        _view = view;
        _log = log;
        _doneClip = doneClip;
    }

    /// <summary>The board as the rules see it; tube i of it is the view's tube i.</summary>
    public Levels.Board Board { get; private set; } = Level.Empty.Board;

    /// <summary>The level's board as it was dealt, before any move or the extra tube.</summary>
    public Levels.Board Dealt { get; private set; } = Level.Empty.Board;

    /// <summary>Moves made; an undo takes one back, so it is the moves the board is away from the start.</summary>
    public int Moves => _undoStack.Count;

    /// <summary>Undos taken on this board since it was dealt.</summary>
    public int UndosTaken { get; private set; }

    /// <summary>Grows by one with every change of the board (moves, undos, the extra tube).</summary>
    public int Version { get; private set; }

    public bool HasExtraTube { get; private set; }

    public bool IsWon => Board.IsWon;

    /// <summary>No legal move is left.</summary>
    public bool IsStuck => !Board.LegalMoves().Any();

    /// <summary>The moves on the board, first made first.</summary>
    public IReadOnlyList<Move> Played => _undoStack.Reverse().ToArray();

    /// <summary>
    /// Every position since the start, the start first and the board on screen last, each with the
    /// tubes the board has now: the extra tube stays through an undo, so it is there in all of them.
    /// </summary>
    public IReadOnlyList<Levels.Board> History()
    {
        var positions = new Levels.Board[_undoStack.Count + 1];
        var board = Board;
        var i = positions.Length - 1;
        positions[i] = board;
        foreach (var move in _undoStack)
        {
            board = board.Undo(move);
            positions[--i] = board;
        }

        return positions;
    }

    /// <summary>
    /// Takes the level's board with the capacity of the tubes on screen, so a full tube is full for
    /// the rules and for the eye alike. Null, or the key of the text that says the level cannot be played.
    /// </summary>
    public string? TryTake(Level level)
    {
        var capacity = _view.TubeCapacity ?? level.Board.Capacity;
        if (capacity == level.Board.Capacity)
        {
            Board = Dealt = level.Board;
            return null;
        }

        try
        {
            Board = Dealt = new Levels.Board(level.Board.ToArrays(), capacity);
            return null;
        }
        catch (ArgumentException e)
        {
            _log.Error($"level {level.No} does not fit tubes of {capacity}: {e.Message}");
            return "level.notPlayable";
        }
    }

    /// <summary>
    /// A tap on tube <paramref name="h"/>: with a ball lifted elsewhere it is a move, or a refusal
    /// that makes the tapped tube the selection and shakes it; otherwise it lifts or lowers. True
    /// when a move was made.
    /// </summary>
    public bool Tap(Holder h)
    {
        var to = _view.IndexOf(h);
        if (to < 0)
        {
            return false;
        }

        var holders = _view.Holders;
        var from = _view.Lifted;
        if (from >= 0 && from != to)
        {
            var move = new Move(from, to);
            if (Board.CanMove(move))
            {
                _undoStack.Push(move);
                Board = Board.Apply(move);
                Follow(holders[from], h, undo: false);
                return true;
            }

            h.TopBall?.ShakeNoAnimation();
            h.Shake();
            holders[from].IsPending = false;
            h.IsPending = true;
        }
        else if (Board.CountOf(to) > 0)
        {
            h.IsPending = !h.IsPending;
        }

        return false;
    }

    /// <summary>Takes the last move back. False when there is none.</summary>
    public bool Undo()
    {
        if (_undoStack.Count == 0)
        {
            return false;
        }

        var move = _undoStack.Pop();
        Board = Board.Undo(move);
        UndosTaken++;
        Follow(_view.Holders[move.To], _view.Holders[move.From], undo: true);
        return true;
    }

    /// <summary>Adds one empty tube to the board and the view. False once it has one, or with no tubes to join.</summary>
    public bool AddEmptyTube()
    {
        if (HasExtraTube || !_view.AddEmptyTube())
        {
            return false;
        }

        var tubes = Board.ToArrays().ToList();
        tubes.Add([]);
        Board = new Levels.Board(tubes, Board.Capacity);
        HasExtraTube = true;
        Version++;
        return true;
    }

    /// <summary>Lets the tubes catch up with a board that has just changed.</summary>
    private void Follow(Holder from, Holder to, bool undo)
    {
        var ball = from.RemoveTopBall();
        to.Move(ball, _view.RouteBetween(from, to));
        Version++;
        from.IsDone = Board.IsTubeDone(_view.IndexOf(from));
        var wasDone = to.IsDone;
        to.IsDone = Board.IsTubeDone(_view.IndexOf(to));

        // The level's own fanfare covers the last tube, and taking a move back earns no chime.
        if (to.IsDone && !wasDone && !undo && !Board.IsWon)
        {
            AudioManager.PlayClipIfCan(_doneClip, 0.4f);
        }
    }
}
