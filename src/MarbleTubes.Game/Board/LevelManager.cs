using System.Numerics;
using MarbleTubes.Engine;
using zumvex;

namespace MarbleTubes.Game.Board;

/// <summary>
/// The controller of the game scene: builds the board of the chosen level, turns taps on tubes into
/// lifts, moves and refusals, keeps the undo records and tests for the win after every move.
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

    /// <summary>One undo record: the ball and the two tubes of a move.</summary>
    public readonly record struct MoveData(Holder FromHolder, Holder ToHolder, Ball Ball);

    public float _minXDistanceBetweenHolders = 1.2f;
    public Camera? _camera;
    public Template? _holderPrefab;
    public Template? _ballPrefab;
    public _Quorvel.Scripts.Tutorial.Tutorial? _tutorial;
    public AudioClip? _winClip;

    /// <summary>Where the board says why it cannot be shown (a level file that failed to load).</summary>
    public UiText? _messageText;

    private readonly List<Holder> _holders = [];
    private readonly Stack<MoveData> _undoStack = new();

    private static readonly PerEngine<Events> S = new(() => new Events());

    public static LevelManager? Instance => SceneInstance.Of<LevelManager>();

    public static event Action? LevelCompleted
    {
        add => S.Value.LevelCompleted += value;
        remove => S.Value.LevelCompleted -= value;
    }

    public GameMode GameMode { get; private set; }
    public Level Level { get; private set; }
    public State CurrentState { get; private set; } = State.None;
    public IReadOnlyList<Holder> Holders => _holders;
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
        Level = ResolveChosenLevel(data);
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
        }
    }

    protected override void OnDestroy() => SceneInstance.Unregister(this);

    protected override void Update()
    {
        if (CurrentState is not (State.Playing or State.Tutorial) || !Input.PointerPressedThisFrame || Input.PointerConsumed || _camera is null)
        {
            return;
        }

        // Only the topmost layer takes the pointer: a tube under the pause panel, an ad or a pop-up is
        // never hit, whether or not that layer happens to cover the point.
        if (GameFlow.Of(Engine).State != FlowState.Playing)
        {
            return;
        }

        var world = _camera.ScreenToWorldPoint(Input.PointerPosition);
        var hit = Engine.Physics.OverlapPoint(new Vector2(world.X, world.Y));
        if (hit?.GetComponent<Holder>() is { } holder && holder.Interactable)
        {
            OnClickHolder(holder);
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
        MoveBallFromOneToAnother(move.ToHolder, move.FromHolder);
    }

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
        var count = level.ColumnCount;
        var positions = PositionsForHolders(count, out var expectWidth).ToList();
        if (_camera is not null)
        {
            _camera.OrthographicSize = expectWidth * 0.5f * Engine.Screen.Height / Engine.Screen.Width;
        }

        if (_holderPrefab is null || _ballPrefab is null)
        {
            Engine.Log.Error("level controller has no tube or ball template");
            return;
        }

        for (var i = 0; i < count; i++)
        {
            var pos = positions[i];
            var holder = _holderPrefab.Instantiate(new Vector3(pos.X, pos.Y, 0), Quaternion.Identity).GetComponent<Holder>()
                ?? throw new InvalidOperationException("the tube template has no Holder");
            holder.Init(BallsOf(level.map![i]));
            _holders.Add(holder);
        }
    }

    internal void OnClickHolder(Holder h)
    {
        Holder? pending = null;
        foreach (var t in _holders)
        {
            if (t.IsPending)
            {
                pending = t;
                break;
            }
        }

        if (pending is not null && pending != h)
        {
            var moving = pending.TopBall!;
            var allowed = h.TopBall is null || (moving.GroupId == h.TopBall.GroupId && !h.IsFull);
            if (allowed)
            {
                _undoStack.Push(new MoveData(pending, h, moving));
                MoveBallFromOneToAnother(pending, h);
            }
            else
            {
                h.TopBall?.ShakeNoAnimation();
                pending.IsPending = false;
                h.IsPending = true;
            }
        }
        else if (h.TopBall is not null)
        {
            h.IsPending = !h.IsPending;
        }

        if (CurrentState == State.Tutorial)
        {
            _tutorial?.ShowNextStep(null, false);
        }
    }

    private void MoveBallFromOneToAnother(Holder from, Holder to)
    {
        var ball = from.RemoveTopBall();
        to.Move(ball);
        BoardVersion++;
        CheckAndGameOver();
    }

    private void CheckAndGameOver()
    {
        var seen = new HashSet<int>();
        foreach (var h in _holders)
        {
            var balls = h.Balls;
            if (balls.Count == 0)
            {
                continue;
            }

            var id = balls[0].GroupId;
            for (var i = 1; i < balls.Count; i++)
            {
                if (balls[i].GroupId != id)
                {
                    return;
                }
            }

            if (!seen.Add(id))
            {
                return;
            }
        }

        OverTheGame();
    }

    private void OverTheGame()
    {
        if (CurrentState == State.Tutorial)
        {
            TutorialFinished();
        }

        if (CurrentState != State.Playing)
        {
            return;
        }

        PlayClipIfCan(_winClip, 0.35f);
        CurrentState = State.Over;
        GameFlow.Of(Engine).Fire(FlowEvent.LevelWon);
        ResourceManager.CompleteLevel(GameMode, Level.no);
        S.In(Engine).LevelCompleted?.Invoke();
    }

    public void PlayClipIfCan(AudioClip? clip, float volume) => AudioManager.PlayClipIfCan(clip, volume);

    private IEnumerable<Ball> BallsOf(LevelColumn column)
    {
        foreach (var id in column)
        {
            var ball = _ballPrefab!.Instantiate(Vector3.Zero, Quaternion.Identity).GetComponent<Ball>()
                ?? throw new InvalidOperationException("the ball template has no Ball");
            ball.GroupId = id;
            yield return ball;
        }
    }

    /// <summary>
    /// A hand-over without a column map names its level by number (0 = the next open level), which is
    /// how the game is opened straight into a level from the command line.
    /// </summary>
    private static Level ResolveChosenLevel(LoadGameData data)
    {
        if (data.Level.map is not null || !ResourceManager.HasMode(data.GameMode))
        {
            return data.Level;
        }

        return data.Level.no > 0 ? ResourceManager.GetLevel(data.GameMode, data.Level.no) : ResourceManager.GetLevel(data.GameMode);
    }

    private static bool CanShow(GameMode mode, Level level, out string message)
    {
        if (!ResourceManager.HasMode(mode))
        {
            message = "The levels could not be loaded.\nPlease reinstall the game.";
            return false;
        }

        if (level.ColumnCount == 0)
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
    }
}
