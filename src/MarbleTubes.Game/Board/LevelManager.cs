using System.Numerics;
using MarbleTubes.Engine;
using MarbleTubes.Levels;
using zumvex;

namespace MarbleTubes.Game.Board;

/// <summary>
/// The controller of the game scene: builds the board of the chosen level, turns taps on tubes into
/// lifts, moves and refusals, keeps the undo records and tests for the win after every move.
/// The rules are the board's (<see cref="Levels.Board"/>, shared with the solver, the hint and the
/// level tools): a tap becomes a <see cref="Move"/> the board checks and applies, and the tubes and
/// balls are then told to follow. Which tube is lifted is the player's selection, not part of the
/// board, so it stays with the tubes.
/// </summary>
public sealed class LevelManager : Component
{

    public enum State
    {
        None = 0,
        Playing = 1,
        Over = 2,
        Tutorial = 3,
    }

    public float _minXDistanceBetweenHolders = 1.2f;

    /// <summary>Viewport pixels kept free of tubes above and below the board (the title, the game bar)
    /// and at each side.</summary>
    public float _boardTopMargin;
    public float _boardBottomMargin;
    public float _boardSideMargin;

    /// <summary>In a landscape window the game bar is a column this wide at the left, units of the interface.</summary>
    public float _landscapeBarWidth;

    /// <summary>How far a tube's marks (the keyboard cursor's ring) reach beside its hit area, world units.</summary>
    public float _markReach;

    /// <summary>How far below a tube's hit area its number reaches, world units.</summary>
    public float _numberRoom;

    /// <summary>Room kept over the board for the tutorial's arrow (portrait, landscape) and under it for
    /// its bubble, units of the interface.</summary>
    public float _tutorialAbove;
    public float _tutorialAboveLandscape;
    public float _tutorialBelow;

    private int _layoutVersion = -1;

    /// <summary>Room at the bottom a banner will take once one has loaded, units of the interface (the
    /// banner grows with it): the board leaves the room from the start rather than end up under the game
    /// bar when the bar moves up for the banner.</summary>
    public float _bannerReserve;

    /// <summary>World units between the hit areas of neighbouring tubes and rows.</summary>
    public float _tubeGap = 0.1f;
    public Camera? _camera;
    public Template? _holderPrefab;
    public Template? _ballPrefab;
    public _Quorvel.Scripts.Tutorial.Tutorial? _tutorial;
    public AudioClip? _winClip;
    public AudioClip? _doneClip;

    /// <summary>Told when a move leaves the board with no legal move.</summary>
    public NoMovesPanel? _noMovesPanel;

    /// <summary>Where the board says why it cannot be shown (a level file that failed to load).</summary>
    public UiText? _messageText;

    private readonly List<Holder> _holders = [];

    // A press must travel this far (viewport pixels) before it counts as a drag rather than a tap.
    private const float DragStartPixels = 12f;

    private Holder? _dragFrom;
    private Vector2 _pressedAt;
    private bool _dragging;
    private Holder? _hovered;
    private int _cursor = -1;

    // A move is all an undo needs: the board takes the ball back and the tubes follow.
    private readonly Stack<Move> _undoStack = new();
    private Levels.Board _board = Level.Empty.Board;
    private int? _par;
    private Task<int?>? _parTask;

    private static readonly PerEngine<Events> S = new(() => new Events());

    public static LevelManager? Instance => SceneInstance.Of<LevelManager>();

    public static event Action? LevelCompleted
    {
        add => S.Value.LevelCompleted += value;
        remove => S.Value.LevelCompleted -= value;
    }

    public GameMode GameMode { get; private set; }

    /// <summary>The day of the daily puzzle in play; null for a level of a mode.</summary>
    public DateOnly? Daily { get; private set; }

    /// <summary>Where the board in play comes from: a mode's levels or the day's puzzle.</summary>
    public BoardSource Source { get; private set; } = new ModeSource(default);

    /// <summary>What to hand the game scene to play this level again from the start (restart).</summary>
    public LoadGameData Replay => new(GameMode, Level) { Daily = Daily };

    /// <summary>Moves made; an undo takes one back, so it is the moves the board is away from the start.</summary>
    public int Moves => _undoStack.Count;

    /// <summary>The level's fewest moves; null while the solver is still working it out (or could not).</summary>
    public int? Par => _par ?? (_parTask is { IsCompletedSuccessfully: true } t ? t.Result : null);

    /// <summary>The stars this win earned; null until the level is won.</summary>
    public int? Stars { get; private set; }

    /// <summary>The board has been given the extra empty tube (once per level, by a rewarded ad).</summary>
    public bool HasExtraTube { get; private set; }
    public Level Level { get; private set; } = Level.Empty;
    public State CurrentState { get; private set; } = State.None;
    public IReadOnlyList<Holder> Holders => _holders;

    /// <summary>The board in play as the rules see it; tube i of it is <see cref="Holders"/>[i].</summary>
    public Levels.Board Board => _board;

    public bool HaveUndo => _undoStack.Count > 0;
    public int UndoCount => _undoStack.Count;

    /// <summary>Grows by one with every change of the board (moves and undos), so advice computed for
    /// an older board can be recognised as stale.</summary>
    public int BoardVersion { get; private set; }

    public static bool IsFirstTime
    {
        get => GamePrefs.IsFirstTime.Get();
        set => GamePrefs.IsFirstTime.Set(value);
    }

    protected override void Awake()
    {
        SceneInstance.Register(this);
        var data = GameManager.LoadGameData;
        GameMode = data.GameMode;
        Daily = data.Daily;
        Source = data.Source;
        Level = ResolveChosenLevel(data);
        if (Daily is null && ResourceManager.HasMode(GameMode))
        {
            GamePrefs.LastMode.Set(GameMode.ToString());
        }
        CurrentState = State.Playing;
        GameFlow.Of(Engine).Fire(FlowEvent.LevelOpened);

        if (!CanShow(GameMode, Level, out var message))
        {
            ShowMessage(message);
            return;
        }

        if (IsFirstTime && _tutorial is not null)
        {
            IsFirstTime = false;
            CurrentState = State.Tutorial;
            LoadLevel(_tutorial.Level);
            _tutorial.StartTutorial();
        }
        else
        {
            LoadLevel(Level);
            StartPar(Level);
        }
    }

    /// <summary>
    /// The par is the level's stated optimum; a file without one has it worked out by the solver
    /// off the frame, like a hint, and kept for the run so a restart does not solve it again.
    /// </summary>
    private void StartPar(Level level)
    {
        if (level.Optimal is { } stated)
        {
            _par = stated;
            return;
        }

        var known = S.In(Engine).Pars;
        var key = level.Board.CanonicalKey;
        lock (known)
        {
            if (known.TryGetValue(key, out var par))
            {
                _par = par;
                return;
            }
        }

        var board = level.Board;
        _parTask = Task.Run(() =>
        {
            var result = Levels.Solving.Solver.Solve(board);
            int? found = result.Status == Levels.Solving.SolveStatus.Solved ? result.OptimalLength : null;
            if (found is { } f)
            {
                lock (known)
                {
                    known[key] = f;
                }
            }

            return found;
        });
    }

    /// <summary>Waits for the par being worked out (tests and tools; the game reads it when it is there).</summary>
    public void WaitForPar() => _parTask?.Wait();

    /// <summary>
    /// Adds one empty tube to the board (the reward of an ad). Refused in the tutorial, once the level
    /// is over, and when it has one already.
    /// </summary>
    public bool AddExtraTube()
    {
        if (CurrentState != State.Playing || HasExtraTube || _holderPrefab is null || _holders.Count == 0)
        {
            return false;
        }

        foreach (var h in _holders)
        {
            h.IsPending = false;
        }

        var tubes = _board.ToArrays().ToList();
        tubes.Add([]);
        _board = new Levels.Board(tubes, _board.Capacity);
        var holder = _holderPrefab.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()
            ?? throw new InvalidOperationException("the tube template has no Holder");
        _holders.Add(holder);
        holder.Init([]);
        PlaceHolders();
        HasExtraTube = true;
        BoardVersion++;
        Engine.Log.Info($"extra tube: the board has {_holders.Count} tubes");
        return true;
    }

    protected override void OnDestroy() => SceneInstance.Unregister(this);

    protected override void Update()
    {
        // A window resized or moved to another monitor: the board is fitted again before it is drawn.
        if (_layoutVersion != Engine.Screen.Version && _holders.Count > 0)
        {
            PlaceHolders();
        }

        // Only the topmost layer takes the pointer: a tube under the pause panel, an ad or a pop-up is
        // never hit, whether or not that layer happens to cover the point.
        if (CurrentState is not (State.Playing or State.Tutorial) || _camera is null || GameFlow.Of(Engine).State != FlowState.Playing)
        {
            EndDrag(dropOn: null);
            SetHovered(null);
            return;
        }

        var under = HolderAt(Input.PointerPosition);
        SetHovered(under);

        if (Input.SecondaryPressedThisFrame)
        {
            _dragFrom = null;
            LowerLifted();
        }

        if (Input.PointerPressedThisFrame && !Input.PointerConsumed)
        {
            // The pointer has taken over from the keys: the keyboard cursor steps aside until an arrow brings it back.
            SetCursor(-1);
            if (under is not null)
            {
                var wasLifted = under.IsPending;
                OnClickHolder(under);
                if (!wasLifted && under.IsPending)
                {
                    _dragFrom = under;
                    _pressedAt = Input.PointerPosition;
                    _dragging = false;
                }
            }
        }

        FollowDrag(under);
    }

    /// <summary>
    /// Carries a ball lifted by a press along with the pointer while the button is held. A release on
    /// another tube drops it there (or is refused there, as a tap would be); a release on no tube
    /// lowers it; a release on its own tube leaves it lifted, so a plain tap still lifts.
    /// </summary>
    private void FollowDrag(Holder? under)
    {
        if (_dragFrom is null)
        {
            return;
        }

        if (!_dragFrom.IsPending || _dragFrom.PendingBall is not { } ball)
        {
            _dragFrom = null;
            return;
        }

        if (!_dragging && Vector2.Distance(Input.PointerPosition, _pressedAt) > DragStartPixels)
        {
            _dragging = true;
        }

        if (_dragging && _camera is not null)
        {
            var w = _camera.ScreenToWorldPoint(Input.PointerPosition);
            ball.Hold(new Vector2(w.X, w.Y));
        }

        if (Input.PointerReleasedThisFrame || !Input.IsPointerHeld)
        {
            EndDrag(under);
        }
    }

    private void EndDrag(Holder? dropOn)
    {
        var from = _dragFrom;
        var dragged = _dragging;
        _dragFrom = null;
        _dragging = false;
        if (from is null || !dragged || !from.IsPending)
        {
            return;
        }

        if (dropOn == from)
        {
            from.PendingBall?.Move([from.PendingPoint]);
        }
        else if (dropOn is not null)
        {
            OnClickHolder(dropOn);
        }
        else
        {
            from.IsPending = false;
        }
    }

    private Holder? HolderAt(Vector2 screen)
    {
        if (_camera is null || screen.X < 0 || screen.Y < 0)
        {
            return null;
        }

        var world = _camera.ScreenToWorldPoint(screen);
        return Engine.Physics.OverlapPoint(new Vector2(world.X, world.Y))?.GetComponent<Holder>() is { Interactable: true } h ? h : null;
    }

    private void SetHovered(Holder? h)
    {
        if (h == _hovered)
        {
            return;
        }

        if (_hovered is not null && !_hovered.GameObject.IsDestroyed)
        {
            _hovered.IsHovered = false;
        }

        _hovered = h;
        if (h is not null)
        {
            h.IsHovered = true;
        }
    }

    /// <summary>Whether each tube's number is shown under it (a preference kept between runs).</summary>
    public bool TubeNumbers
    {
        get => GamePrefs.TubeNumbers.Get();
        set
        {
            GamePrefs.TubeNumbers.Set(value);
            foreach (var h in _holders)
            {
                h.Transform.Find("Number")?.GameObject.SetActive(value);
            }

            // The numbers take room under the tubes, which the rows make for them.
            PlaceHolders();
        }
    }

    /// <summary>The tube under the pointer, or -1.</summary>
    public int Hovered => _hovered is null ? -1 : _holders.IndexOf(_hovered);

    /// <summary>The tube the keyboard cursor is on, or -1 while it is not shown.</summary>
    public int Cursor => _cursor;

    /// <summary>
    /// Moves the keyboard cursor: left and right step through the tubes in order (row by row), up
    /// and down go to the nearest tube of the row above or below. The first arrow only shows the
    /// cursor, on the lifted tube if there is one.
    /// </summary>
    public void MoveCursor(Key direction)
    {
        if (_holders.Count == 0)
        {
            return;
        }

        if (_cursor < 0 || _cursor >= _holders.Count)
        {
            var lifted = _holders.FindIndex(t => t.IsPending);
            SetCursor(lifted >= 0 ? lifted : 0);
            return;
        }

        var next = direction switch
        {
            Key.Left => Math.Max(0, _cursor - 1),
            Key.Right => Math.Min(_holders.Count - 1, _cursor + 1),
            Key.Up => NearestInRow(above: true),
            Key.Down => NearestInRow(above: false),
            _ => _cursor,
        };
        SetCursor(next);
    }

    /// <summary>Space or Enter: lifts or drops at the cursor, as a tap on that tube would; shows the cursor first if it is hidden.</summary>
    public void PressCursor()
    {
        if (_cursor < 0 || _cursor >= _holders.Count)
        {
            MoveCursor(Key.None);
            return;
        }

        if (_holders[_cursor].Interactable)
        {
            OnClickHolder(_holders[_cursor]);
        }
    }

    private int NearestInRow(bool above)
    {
        const float SameRow = 0.05f;
        var here = _holders[_cursor].Transform.Position;
        var best = _cursor;
        var bestDy = float.MaxValue;
        var bestDx = float.MaxValue;
        for (var i = 0; i < _holders.Count; i++)
        {
            var p = _holders[i].Transform.Position;
            var dy = above ? p.Y - here.Y : here.Y - p.Y;
            if (dy <= SameRow)
            {
                continue;
            }

            var dx = MathF.Abs(p.X - here.X);
            if (dy < bestDy - SameRow || (MathF.Abs(dy - bestDy) <= SameRow && dx < bestDx))
            {
                best = i;
                bestDy = dy;
                bestDx = dx;
            }
        }

        return best;
    }

    private void SetCursor(int index)
    {
        if (_cursor >= 0 && _cursor < _holders.Count)
        {
            _holders[_cursor].HasCursor = false;
        }

        _cursor = index;
        if (index >= 0 && index < _holders.Count)
        {
            _holders[index].HasCursor = true;
        }
    }

    /// <summary>Right click: the lifted ball goes back down, whatever the pointer is over.</summary>
    public void LowerLifted()
    {
        foreach (var h in _holders)
        {
            h.IsPending = false;
        }
    }

    public void OnClickUndo()
    {
        Engine.Log.Info("UNDO :" + _undoStack.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (CurrentState != State.Playing || _undoStack.Count == 0)
        {
            return;
        }

        var move = _undoStack.Pop();
        _board = _board.Undo(move);
        MoveBallFromOneToAnother(_holders[move.To], _holders[move.From], undo: true);
    }

    /// <summary>More moves on the board than this, and a restart asks first: that much play is not wiped by one stray tap.</summary>
    public const int RestartAsksAfterMoves = 10;

    public const string RestartTitle = "Restart level?";

    /// <summary>
    /// Starts the level again; with more than <see cref="RestartAsksAfterMoves"/> moves on the board
    /// (the moves a restart would throw away) it asks first in the pop-up's confirmation form.
    /// </summary>
    public void RequestRestart()
    {
        if (_undoStack.Count <= RestartAsksAfterMoves || SharedUIManager.PopUpPanel is not { } popUp)
        {
            RestartNow();
            return;
        }

        var moves = _undoStack.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        popUp.ShowAsConfirmation(RestartTitle, $"Start again from the beginning?\nYour {moves} moves will be lost.", yes =>
        {
            if (yes)
            {
                RestartNow();
            }
        });
    }

    public void RestartNow() => GameFlow.Of(Engine).Request(FlowEvent.LevelRequested, Replay);

    /// <summary>The last ball lands first, so the player sees the move that left the board stuck.</summary>
    private System.Collections.IEnumerator TellStuckLater(int version)
    {
        yield return new WaitForSeconds(NoMovesDelaySeconds);
        if (version == BoardVersion && CurrentState == State.Playing && _noMovesPanel is { Showing: false } panel)
        {
            Engine.Log.Info("no legal move left");
            panel.Show(true, null);
        }
    }

    private const float NoMovesDelaySeconds = 0.6f;

    public void TutorialFinished()
    {
        CurrentState = State.Playing;
        if (global::Game.UIManager.Instance is { } ui)
        {
            ui.ReloadLevel = true;
        }
    }

    /// <summary>The tube positions for <paramref name="count"/> tubes, and the board width the camera must show.</summary>
    public IEnumerable<Vector2> PositionsForHolders(int count, out float expectWidth)
    {
        var minX = _minXDistanceBetweenHolders;
        var p = Transform.Position;
        return BoardLayout.Positions(count, minX, new Vector2(p.X, p.Y), Engine.Screen.Width, Engine.Screen.Height, out expectWidth);
    }

    internal void LoadLevel(Level level)
    {
        var count = level.Board.TubeCount;
        if (_holderPrefab is null || _ballPrefab is null)
        {
            Engine.Log.Error("level controller has no tube or ball template");
            return;
        }

        var numbers = GamePrefs.TubeNumbers.Get();
        for (var i = 0; i < count; i++)
        {
            var holder = _holderPrefab.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Holder>()
                ?? throw new InvalidOperationException("the tube template has no Holder");
            var number = new GameObject(Engine, "Number", holder.Transform);
            number.AddComponent(new SpriteRenderer { Sprite = new TubeNumberSprite((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), SortingOrder = DrawLayer.TubeMarks });
            number.SetActive(numbers);
            _holders.Add(holder);
        }

        PlaceHolders();

        if (!TryTakeBoard(level))
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            _holders[i].Init(BallsOf(_board.Tube(i)));
            _holders[i].IsDone = _board.IsTubeDone(i);
        }
    }

    /// <summary>
    /// Lays the tubes out for the window as it is now, sized from the tube's own hit area so the
    /// cells of neighbouring tubes never overlap, and points the camera's size at the result.
    /// </summary>
    private void PlaceHolders()
    {
        if (_holders.Count == 0 || _camera is null)
        {
            return;
        }

        // The margins are the interface's, so they grow with it.
        var screen = Engine.Screen;
        var k = UiCanvas.ScaleFor(screen.Width, screen.Height, screen.ContentScale);
        var fit = FitInto(_boardSideMargin * k);

        // The outer tubes' marks (the keyboard cursor's ring) reach past their hit areas: they too keep
        // clear of the window's edge and of the bar.
        var reach = (_markReach * fit.PixelsPerUnit) + (4 * k);
        if (reach > _boardSideMargin * k)
        {
            fit = FitInto(reach);
        }

        _camera.OrthographicSize = fit.OrthographicSize;
        _layoutVersion = screen.Version;
        for (var i = 0; i < _holders.Count; i++)
        {
            var h = _holders[i];
            h.Transform.Position = new Vector3(fit.Points[i].X, fit.Points[i].Y, 0);
            for (var b = 0; b < h.Balls.Count; b++)
            {
                // A ball still on its way would go on to where its tube was: it lands at once where
                // it was going, a lifted one over its tube.
                var ball = h.Balls[b];
                var p = h.IsPending && ball == h.PendingBall ? h.PendingPoint : h.GetBallPosition(b);
                ball.Hold(p);
            }
        }
    }

    private BoardFit.Result FitInto(float side)
    {
        var screen = Engine.Screen;
        var k = UiCanvas.ScaleFor(screen.Width, screen.Height, screen.ContentScale);
        var safe = screen.SafeArea;
        var banner = _bannerReserve * k;
        if (safe.Bottom > screen.Height - banner)
        {
            safe = safe with { Height = screen.Height - banner - safe.Y };
        }

        // The tutorial points at a tube from above (under the bar's words in portrait) and explains in
        // a bubble under the board: both get room of their own.
        if (CurrentState == State.Tutorial)
        {
            var above = (screen.IsLandscape ? _tutorialAboveLandscape : _tutorialAbove) * k;
            safe = new Rect(safe.X, safe.Y + above, safe.Width, safe.Height - above - (_tutorialBelow * k));
        }

        var bar = _landscapeBarWidth * k;
        var area = screen.IsLandscape && _landscapeBarWidth > 0
            ? new Rect(safe.X + bar + side, safe.Y + side, safe.Width - bar - (2 * side), safe.Height - (2 * side))
            : new Rect(safe.X + side, safe.Y + (_boardTopMargin * k), safe.Width - (2 * side), safe.Height - ((_boardTopMargin + _boardBottomMargin) * k));
        var (hitWidth, hitBottom, hitTop) = HitExtent(_holders[0]);

        // A number under a tube stays out of the row below, where that row's lifted balls hover.
        if (GamePrefs.TubeNumbers.Get())
        {
            hitBottom -= _numberRoom;
        }

        var cam = _camera!.Transform.Position;
        return BoardFit.Fit(_holders.Count, _minXDistanceBetweenHolders, hitWidth, hitBottom, hitTop, _tubeGap, area, new Vector2(screen.Width, screen.Height), new Vector2(cam.X, cam.Y));
    }

    /// <summary>The hit area's width and its lower and upper edge above the tube's bottom, world units;
    /// it also covers the hover point of a lifted ball.</summary>
    private static (float Width, float Bottom, float Top) HitExtent(Holder h)
    {
        if (h.GetComponent<BoxCollider2D>() is not { } box)
        {
            return (h._ballRadius * 2f, 0f, (h.PendingPoint.Y - h.Transform.Position.Y) + h._ballRadius);
        }

        return (box.Size.X, box.Offset.Y - (box.Size.Y / 2f), box.Offset.Y + (box.Size.Y / 2f));
    }

    /// <summary>
    /// Takes the level's board with the capacity of the tubes on screen, so a full tube is full for
    /// the rules and for the eye alike.
    /// </summary>
    private bool TryTakeBoard(Level level)
    {
        var capacity = _holders.Count > 0 ? _holders[0]._maxBalls : level.Board.Capacity;
        if (capacity == level.Board.Capacity)
        {
            _board = level.Board;
            return true;
        }

        try
        {
            _board = new Levels.Board(level.Board.ToArrays(), capacity);
            return true;
        }
        catch (ArgumentException e)
        {
            Engine.Log.Error($"level {level.No} does not fit tubes of {capacity}: {e.Message}");
            ShowMessage("This level cannot be played.\nPlease reinstall the game.");
            CurrentState = State.None;
            return false;
        }
    }

    internal void OnClickHolder(Holder h)
    {
        var to = _holders.IndexOf(h);
        if (to < 0)
        {
            return;
        }

        var from = _holders.FindIndex(t => t.IsPending);
        if (from >= 0 && from != to)
        {
            var move = new Move(from, to);
            if (_board.CanMove(move))
            {
                _undoStack.Push(move);
                _board = _board.Apply(move);
                MoveBallFromOneToAnother(_holders[from], h);
            }
            else
            {
                h.TopBall?.ShakeNoAnimation();
                h.Shake();
                _holders[from].IsPending = false;
                h.IsPending = true;
            }
        }
        else if (_board.CountOf(to) > 0)
        {
            h.IsPending = !h.IsPending;
        }

        if (CurrentState == State.Tutorial)
        {
            _tutorial?.ShowNextStep(null, false);
        }
    }

    /// <summary>Lets the tubes catch up with a board that has just changed, then tests it for the win.</summary>
    private void MoveBallFromOneToAnother(Holder from, Holder to, bool undo = false)
    {
        var ball = from.RemoveTopBall();
        to.Move(ball, RouteBetween(from, to));
        BoardVersion++;
        from.IsDone = _board.IsTubeDone(_holders.IndexOf(from));
        var wasDone = to.IsDone;
        to.IsDone = _board.IsTubeDone(_holders.IndexOf(to));

        // The level's own fanfare covers the last tube, and taking a move back earns no chime.
        if (to.IsDone && !wasDone && !undo && !_board.IsWon)
        {
            PlayClipIfCan(_doneClip, 0.4f);
        }

        CheckAndGameOver();
        if (!undo && CurrentState == State.Playing && !_board.LegalMoves().Any())
        {
            StartRoutine(TellStuckLater(BoardVersion));
        }
    }

    private Vector2[] RouteBetween(Holder from, Holder to)
    {
        var glass = new List<Rect>(_holders.Count);
        foreach (var h in _holders)
        {
            if (h != from && h != to)
            {
                glass.Add(h.Glass);
            }
        }

        return TravelRoute.Via(from.PendingPoint, to.PendingPoint + new Vector2(0, 0.1f), to._ballRadius, glass);
    }

    private void CheckAndGameOver()
    {
        if (_board.IsWon)
        {
            OverTheGame();
        }
    }

    private void OverTheGame()
    {
        // The tutorial's board teaches; its win earns no stars for the level played after it.
        var tutorial = CurrentState == State.Tutorial;
        if (tutorial)
        {
            TutorialFinished();
        }

        if (CurrentState != State.Playing)
        {
            return;
        }

        PlayClipIfCan(_winClip, 0.35f);
        CurrentState = State.Over;
        if (!tutorial)
        {
            RecordStars();
        }

        GameFlow.Of(Engine).Fire(FlowEvent.LevelWon);
        if (Daily is null)
        {
            ResourceManager.CompleteLevel(GameMode, Level.No);
        }
        S.In(Engine).LevelCompleted?.Invoke();
    }

    private void RecordStars()
    {
        // A win faster than the solver on a slow machine waits for it here: the stars need the par.
        _parTask?.Wait();
        if (Par is not { } par)
        {
            Engine.Log.Warning($"level {Level.No}: no par known, the win earns one star");
        }

        var stars = Par is { } p ? StarRule.For(Moves, p, HasExtraTube) : 1;
        Stars = stars;
        Source.RecordStars(Level.No, stars);

        Engine.Log.Info($"won in {Moves} moves, par {Par?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "?"}: {stars} stars");
    }

    public void PlayClipIfCan(AudioClip? clip, float volume) => AudioManager.PlayClipIfCan(clip, volume);

    private IEnumerable<Ball> BallsOf(int[] ids)
    {
        foreach (var id in ids)
        {
            var ball = _ballPrefab!.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Ball>()
                ?? throw new InvalidOperationException("the ball template has no Ball");
            ball.GroupId = id;
            yield return ball;
        }
    }

    /// <summary>
    /// A hand-over without a board names its level by number (0 = the next open level), which is
    /// how the game is opened straight into a level from the command line.
    /// </summary>
    private static Level ResolveChosenLevel(LoadGameData data)
    {
        if (data.Daily is { } day)
        {
            return data.Level is { Board.TubeCount: > 0 } dealt ? dealt : DailyPuzzle.For(day);
        }

        if (!data.IsByNumber || !ResourceManager.HasMode(data.GameMode))
        {
            return data.Level ?? Level.Empty;
        }

        return data.Level.No > 0 ? ResourceManager.GetLevel(data.GameMode, data.Level.No) : ResourceManager.GetLevel(data.GameMode);
    }

    private bool CanShow(GameMode mode, Level level, out string message)
    {
        if (Daily is not null)
        {
            message = "";
            return true;
        }

        if (!ResourceManager.HasMode(mode))
        {
            message = ResourceManager.UnavailableMessage(mode);
            return false;
        }

        if (level.Board.TubeCount == 0)
        {
            message = $"Every {mode} level is solved!\nWell done.";
            return false;
        }

        message = "";
        return true;
    }

    private void ShowMessage(string message)
    {
        Engine.Log.Info("board not shown: " + message.Replace('\n', ' '));
        if (_messageText is not null)
        {
            _messageText.Text = message;
            _messageText.GameObject.SetActive(true);
        }
    }

    private sealed class Events
    {
        public Action? LevelCompleted;

        /// <summary>Pars the solver worked out in this run, by board (up to tube order).</summary>
        public readonly Dictionary<string, int> Pars = [];
    }
}
