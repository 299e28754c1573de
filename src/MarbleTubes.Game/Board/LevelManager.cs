using System.Globalization;
using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Time;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Board.Scoring;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Progress;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Text;
using MarbleTubes.Levels;

namespace MarbleTubes.Game.Board;

/// <summary>
/// The controller of the game scene: opens the chosen level (or the first-run tutorial before it) and
/// puts its parts together, each handed what it needs: the board in play with its undo and win
/// (<see cref="BoardPlay"/>), the player's pointer and keys (<see cref="BoardInput"/>), the tubes on
/// screen (<see cref="BoardView"/>) and the par (<see cref="ParSolve"/>). A win becomes one
/// <see cref="LevelWin"/> for the progress recorder.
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

    /// <summary>Room at the bottom a banner will take once one has loaded, units of the interface (the
    /// banner grows with it): the board leaves the room from the start rather than end up under the game
    /// bar when the bar moves up for the banner.</summary>
    public float _bannerReserve;

    /// <summary>World units between the hit areas of neighbouring tubes and rows.</summary>
    public float _tubeGap = 0.1f;
    public Camera? _camera;
    public Template? _holderPrefab;
    public Template? _ballPrefab;
    public MarbleTubes.Game.Screens.Onboarding.Tutorial? _tutorial;
    public AudioClip? _winClip;
    public AudioClip? _doneClip;

    /// <summary>Told when a move leaves the board with no legal move.</summary>
    public NoMovesPanel? _noMovesPanel;

    /// <summary>Where the board says why it cannot be shown (a level file that failed to load).</summary>
    public UiText? _messageText;

    /// <summary>More moves on the board than this, and a restart asks first: that much play is not wiped by one stray tap.</summary>
    public const int RestartAsksAfterMoves = 10;

    public const string RestartTitle = "Restart level?";

    private const float NoMovesDelaySeconds = 0.6f;

    private static readonly PerEngine<Events> S = new(() => new Events());

    private BoardView _view = null!;
    private BoardInput _input = null!;
    private BoardPlay _play = null!;
    private ParSolve _par = ParSolve.None;
    private int _hintsShown;
    private (int Version, bool Rescues)? _rescue;
    private float _playSeconds;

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
    public int Moves => _play.Moves;

    /// <summary>The level's fewest moves; null while the solver is still working it out (or could not).</summary>
    public int? Par => _par.Value;

    /// <summary>The stars this win earned; null until the level is won.</summary>
    public int? Stars { get; private set; }

    /// <summary>The board has been given the extra empty tube (once per level, by a rewarded ad).</summary>
    public bool HasExtraTube => _play.HasExtraTube;

    /// <summary>The board in play is the first run's tutorial, not the chosen level it leads to.</summary>
    public bool IsTutorial { get; private set; }
    public Level Level { get; private set; } = Level.Empty;
    public State CurrentState { get; private set; } = State.None;
    public IReadOnlyList<Holder> Holders => _view.Holders;

    /// <summary>The board in play as the rules see it; tube i of it is <see cref="Holders"/>[i].</summary>
    public Levels.Board Board => _play.Board;

    public bool HaveUndo => _play.Moves > 0;
    public int UndoCount => _play.Moves;

    /// <summary>Grows by one with every change of the board (moves and undos), so advice computed for
    /// an older board can be recognised as stale.</summary>
    public int BoardVersion => _play.Version;

    public static bool IsFirstTime
    {
        get => GamePrefs.IsFirstTime.Get();
        set => GamePrefs.IsFirstTime.Set(value);
    }

    /// <summary>Whether each tube's number is shown under it (a preference kept between runs).</summary>
    public bool TubeNumbers
    {
        get => GamePrefs.TubeNumbers.Get();
        set
        {
            GamePrefs.TubeNumbers.Set(value);
            _view.ShowNumbers(value);
        }
    }

    /// <summary>The tube under the pointer, or -1.</summary>
    public int Hovered => _input.Hovered;

    /// <summary>The tube the keyboard cursor is on, or -1 while it is not shown.</summary>
    public int Cursor => _input.Cursor;

    protected override void Awake()
    {
        SceneInstance.Register(this);
        var room = new BoardRoom(_boardTopMargin, _boardBottomMargin, _boardSideMargin, _landscapeBarWidth, _markReach, _numberRoom,
            _tutorialAbove, _tutorialAboveLandscape, _tutorialBelow, _bannerReserve, _minXDistanceBetweenHolders, _tubeGap);
        _view = new BoardView(Engine, _camera, _holderPrefab, _ballPrefab, room, () => CurrentState == State.Tutorial);
        _play = new BoardPlay(_view, Engine.Log, _doneClip);
        _input = new BoardInput(Engine, _camera, _view, OnClickHolder);

        var data = GameManager.LoadGameData;
        GameMode = data.GameMode;
        Daily = data.Daily;
        Source = data.Source;
        Level = ChosenLevel.Resolve(data);
        if (Daily is null && ResourceManager.HasMode(GameMode))
        {
            GamePrefs.LastMode.Set(GameMode.ToString());
        }
        CurrentState = State.Playing;
        GameFlow.Of(Engine).Fire(FlowEvent.LevelOpened);

        if (ChosenLevel.WhyNotShown(GameMode, Level, Daily) is { } message)
        {
            ShowMessage(message);
            return;
        }

        if (IsFirstTime && _tutorial is not null)
        {
            IsFirstTime = false;
            CurrentState = State.Tutorial;
            IsTutorial = true;
            LoadLevel(_tutorial.Level);
            _par = ParSolve.For(Engine, _tutorial.Level);
            _tutorial.StartTutorial();
        }
        else
        {
            LoadLevel(Level);
            _par = ParSolve.For(Engine, Level);
        }
    }

    protected override void OnDestroy()
    {
        _par.Abandon();
        SceneInstance.Unregister(this);
    }

    protected override void Update()
    {
        _view.FollowScreen();
        var open = CurrentState is State.Playing or State.Tutorial && GameFlow.Of(Engine).State == FlowState.Playing;
        if (open && CurrentState == State.Playing)
        {
            _playSeconds += Time.DeltaTime;
        }

        _input.Update(open);
    }

    internal void LoadLevel(Level level)
    {
        if (!_view.MakeTubes(level.Board.TubeCount))
        {
            return;
        }

        if (_play.TryTake(level) is { } refused)
        {
            ShowMessage(refused);
            CurrentState = State.None;
            return;
        }

        _view.Fill(_play.Board);
    }

    internal void OnClickHolder(Holder h)
    {
        if (_play.Tap(h))
        {
            AfterMove(undo: false);
        }

        if (CurrentState == State.Tutorial)
        {
            _tutorial?.ShowNextStep(null, false);
        }
    }

    /// <summary>Moves the keyboard cursor (see <see cref="BoardInput.MoveCursor"/>).</summary>
    public void MoveCursor(Key direction) => _input.MoveCursor(direction);

    /// <summary>Space or Enter: lifts or drops at the cursor, as a tap on that tube would; shows the cursor first if it is hidden.</summary>
    public void PressCursor() => _input.PressCursor();

    /// <summary>Right click: the lifted ball goes back down, whatever the pointer is over.</summary>
    public void LowerLifted() => _view.LowerLifted();

    public void OnClickUndo()
    {
        Engine.Log.Info("UNDO :" + _play.Moves.ToString(CultureInfo.InvariantCulture));
        if (CurrentState != State.Playing || !_play.Undo())
        {
            return;
        }

        AfterMove(undo: true);
    }

    /// <summary>
    /// Adds one empty tube to the board (the reward of an ad). Refused in the tutorial, once the level
    /// is over, and when it has one already.
    /// </summary>
    public bool AddExtraTube()
    {
        if (CurrentState != State.Playing || !_play.AddEmptyTube())
        {
            return false;
        }

        Engine.Log.Info($"extra tube: the board has {_view.Holders.Count} tubes");
        return true;
    }

    /// <summary>
    /// Whether one more empty tube makes the board, stuck as it is now, winnable: null while the solver
    /// works it out, and for a board that is not stuck, or that has had its extra tube already.
    /// </summary>
    public bool? ExtraTubeRescues => _rescue is { } r && r.Version == _play.Version && !HasExtraTube && CurrentState == State.Playing ? r.Rescues : null;

    /// <summary>A hint was put on screen for this board; the win record counts them.</summary>
    public void NoteHintShown() => _hintsShown++;

    /// <summary>
    /// Starts the level again; with more than <see cref="RestartAsksAfterMoves"/> moves on the board
    /// (the moves a restart would throw away) it asks first in the pop-up's confirmation form.
    /// </summary>
    public void RequestRestart()
    {
        if (_play.Moves <= RestartAsksAfterMoves || SharedUIManager.PopUpPanel is not { } popUp)
        {
            RestartNow();
            return;
        }

        var moves = _play.Moves.ToString(CultureInfo.InvariantCulture);
        popUp.ShowAsConfirmation(GameText.Of(Engine).Get("restart.title"), GameText.Of(Engine).Format("restart.message", ("moves", moves)), yes =>
        {
            if (yes)
            {
                RestartNow();
            }
        });
    }

    public void RestartNow() => GameFlow.Of(Engine).Request(FlowEvent.LevelRequested, Replay);

    public void TutorialFinished()
    {
        CurrentState = State.Playing;
        if (global::MarbleTubes.Game.Screens.InGame.UIManager.Instance is { } ui)
        {
            ui.ReloadLevel = true;
        }
    }

    public void PlayClipIfCan(AudioClip? clip, float volume) => AudioManager.PlayClipIfCan(clip, volume);

    /// <summary>After the board changed: the win, or a board left with no legal move.</summary>
    private void AfterMove(bool undo)
    {
        if (_play.IsWon)
        {
            OverTheGame();
        }

        if (!undo && CurrentState == State.Playing && _play.IsStuck)
        {
            AskWhetherAnExtraTubeRescues();
            StartRoutine(TellStuckLater(_play.Version));
        }
    }

    /// <summary>
    /// The stuck card offers the extra tube only where it helps: the solver, off the frame like the
    /// par and the hint, works out whether the board with one more empty tube can still be won.
    /// </summary>
    private void AskWhetherAnExtraTubeRescues()
    {
        if (HasExtraTube)
        {
            return;
        }

        var version = _play.Version;
        var tubes = Board.ToArrays().ToList();
        tubes.Add([]);
        var widened = new Levels.Board(tubes, Board.Capacity);
        OffFrame.Run(Engine, () => Levels.Solving.Solver.Solve(widened, Levels.Solving.SolverLimits.Interactive).Status == Levels.Solving.SolveStatus.Solved,
            rescues => _rescue = (version, rescues), false, $"level {Level.No}: whether an extra tube helps is not known");
    }

    /// <summary>The last ball lands first, so the player sees the move that left the board stuck.</summary>
    private System.Collections.IEnumerator TellStuckLater(int version)
    {
        yield return new WaitForSeconds(NoMovesDelaySeconds);
        if (version == _play.Version && CurrentState == State.Playing && _noMovesPanel is { Showing: false } panel)
        {
            Engine.Log.Info("no legal move left");
            panel.Show(true, null);
        }
    }

    private void OverTheGame()
    {
        // The tutorial's board is won like a level, its stars shown; the recorder keeps none of it
        // for the level played after it. The guide has nothing more to point at.
        var tutorial = CurrentState == State.Tutorial;
        if (tutorial)
        {
            _tutorial?.EndTutorial();
            TutorialFinished();
        }

        if (CurrentState != State.Playing)
        {
            return;
        }

        PlayClipIfCan(_winClip, 0.35f);
        CurrentState = State.Over;

        // The stars need the par: a win faster than the solver on a slow machine is recorded in the
        // frame its answer arrives, the board meanwhile closed to moves.
        _par.WhenKnown(par => RecordWin(tutorial, par));
    }

    private void RecordWin(bool tutorial, int? par)
    {
        if (par is null)
        {
            Engine.Log.Warning($"level {Level.No}: no par known, the win earns one star");
        }

        var stars = par is { } p ? StarRule.For(Moves, p, HasExtraTube) : 1;
        Stars = stars;
        Engine.Log.Info($"won in {Moves} moves, par {par?.ToString(CultureInfo.InvariantCulture) ?? "?"}: {stars} stars");

        GameFlow.Of(Engine).Fire(FlowEvent.LevelWon);
        ProgressRecorder.Of(Engine).Record(new LevelWin(GameMode, Daily, Level.No, Moves, par, stars, HasExtraTube,
            _hintsShown, _play.UndosTaken, _playSeconds, tutorial));
        S.In(Engine).LevelCompleted?.Invoke();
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
