using System.Globalization;
using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Time;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Board.Coach;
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
/// screen (<see cref="BoardView"/>), the par (<see cref="ParSolve"/>) and the solver's word on the
/// board (<see cref="BoardCoach"/>: can it still be won, and after the win, where it went long). A win
/// becomes one <see cref="LevelWin"/> for the progress recorder.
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

    /// <summary>The room the board is given: margins, reserves, spacing (see <see cref="BoardRoom"/>).</summary>
    public BoardRoom _room = BoardRoom.Default;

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
    public const int RestartAsksAfterMoves = RestartQuestion.AsksAfterMoves;

    public const string RestartTitle = RestartQuestion.Title;

    private const float NoMovesDelaySeconds = 0.6f;

    private static readonly PerEngine<Events> S = new(() => new Events());

    private BoardView _view = null!;
    private BoardInput _input = null!;
    private BoardPlay _play = null!;
    private ParSolve _par = ParSolve.None;
    private int _hintsShown;
    private BoardCoach _coach = null!;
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
    public LoadGameData Replay => new(GameMode, Level) { Daily = Daily, Code = Code };

    /// <summary>The code the board was opened from; null for a level of a mode or the daily puzzle.</summary>
    public string? Code { get; private set; }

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
        _view = new BoardView(Engine, _camera, _holderPrefab, _ballPrefab, _room, () => CurrentState == State.Tutorial);
        _play = new BoardPlay(_view, Engine.Log, _doneClip);
        _input = new BoardInput(Engine, _camera, _view, OnClickHolder);
        _coach = new BoardCoach(SolverService.Of(Engine), _play, () => GameObject.IsDestroyed);

        var data = GameManager.LoadGameData;
        GameMode = data.GameMode;
        Daily = data.Daily;
        Code = data.Code;
        Source = data.Source;
        Level = ChosenLevel.Resolve(data);
        if (Daily is null && Code is null && ResourceManager.HasMode(GameMode))
        {
            GamePrefs.LastMode.Set(GameMode.ToString());
        }
        CurrentState = State.Playing;
        GameFlow.Of(Engine).Fire(FlowEvent.LevelOpened);

        if (ChosenLevel.WhyNotShown(GameText.Of(Engine), GameMode, Level, Daily, Code) is { } message)
        {
            ShowMessage(message);
            return;
        }

        // A shared board is what the player asked for: the tutorial waits for a board of the modes.
        if (IsFirstTime && _tutorial is not null && Code is null)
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
            _coach.BoardChanged(ask: CurrentState == State.Playing);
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
            ShowMessage(GameText.Of(Engine).Get(refused));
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
        _coach.BoardChanged(ask: true);
        return true;
    }

    /// <summary>
    /// Whether one more empty tube makes the board, lost as it is now, winnable: null while the solver
    /// works it out, and for a board that is not lost, or that has had its extra tube already.
    /// </summary>
    public bool? ExtraTubeRescues => !HasExtraTube && CurrentState == State.Playing ? _coach.Standing.TubeRescues : null;

    /// <summary>Where the board on screen stands: can it still be won, how many undos bring back one that can.</summary>
    public Standing Standing => CurrentState == State.Playing ? _coach.Standing : _play.IsWon ? Won : Standing.Unknown;

    private static readonly Standing Won = new(Verdict.Winnable, 0, null);

    /// <summary>The win looked at again (a shortest solution, the first costly move); null until worked out.</summary>
    public WinReview? Review => _coach.Review;

    /// <summary>The review of the win is being worked out.</summary>
    public bool ReviewWorking => _coach.ReviewWorking;

    /// <summary>The ticket of the board on screen with the solver service: a question asked with it is dropped once the board changes.</summary>
    public int BoardTicket => _coach.Ticket;

    /// <summary>Every position since the start, the one on screen last (see <see cref="BoardPlay.History"/>).</summary>
    public IReadOnlyList<Levels.Board> History() => _play.History();

    /// <summary>The moves of the board on screen, first made first.</summary>
    public IReadOnlyList<Move> Played => _play.Played;

    /// <summary>
    /// Takes back as many moves as bring back a position the solver has proved winnable, all at once.
    /// False when the board is not known to be lost.
    /// </summary>
    public bool UndoToWinnable()
    {
        if (Standing is not { Verdict: Verdict.Lost, UndosToWinnable: { } undos } || undos <= 0)
        {
            return false;
        }

        Engine.Log.Info($"undo {undos} to a winnable board");
        for (var i = 0; i < undos; i++)
        {
            OnClickUndo();
        }

        return true;
    }

    /// <summary>Puts <paramref name="board"/> on the tubes as it stood, for a look back after the win; nothing is played.</summary>
    internal void ShowPosition(Levels.Board board) => _view.Show(board);

    /// <summary>Plays <paramref name="move"/> on the tubes only, the ball travelling as in play (a replay after the win).</summary>
    internal void ShowMove(Move move)
    {
        var from = _view.Holders[move.From];
        var to = _view.Holders[move.To];
        to.Move(from.RemoveTopBall(), _view.RouteBetween(from, to));
    }

    /// <summary>The tubes show the board in play again after a replay.</summary>
    internal void EndReplay() => _view.Show(_play.Board);

    /// <summary>A hint was put on screen for this board; the win record counts them.</summary>
    public void NoteHintShown() => _hintsShown++;

    /// <summary>
    /// Starts the level again; with more than <see cref="RestartAsksAfterMoves"/> moves on the board
    /// (the moves a restart would throw away) it asks first in the pop-up's confirmation form.
    /// </summary>
    public void RequestRestart() => RestartQuestion.Ask(GameText.Of(Engine), _play.Moves, RestartNow);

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

        // The stuck card and the lost notice offer the extra tube only where it helps: the standing
        // says whether the board with one more empty tube can still be won.
        _coach.BoardChanged(ask: CurrentState == State.Playing);
        if (!undo && CurrentState == State.Playing && _play.IsStuck)
        {
            StartRoutine(TellStuckLater(_play.Version));
        }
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
        _coach.ReviewWin();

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
            _hintsShown, _play.UndosTaken, _playSeconds, tutorial)
        { Code = Code });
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
