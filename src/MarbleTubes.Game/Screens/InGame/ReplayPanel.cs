using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Coach;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Text;
using MarbleTubes.Levels;

namespace MarbleTubes.Game.Screens.InGame;

/// <summary>
/// A look back at the won board from the complete panel: the first costly move on the position it
/// was made from, its two tubes lit, or a shortest solution played from the start at a pace one can
/// follow (pause, skip to the end). The tubes show it and nothing is played; a tap anywhere else
/// goes back to the complete panel and the won board.
/// </summary>
public sealed class ReplayPanel : ShowHidable
{
    public override InputLayer Layer => InputLayer.PopUp;

    public const string PanelId = "ReplayPanel";

    /// <summary>Seconds between two moves of the watched solution.</summary>
    public float _stepSeconds = 0.6f;

    public UiText? _caption;
    public UiButton? _pauseBtn;
    public UiButton? _skipBtn;
    public LevelCompletePanel? _complete;

    private IReadOnlyList<Move> _moves = [];
    private Levels.Board _start = Levels.Level.Empty.Board;
    private float _sinceStep;
    private (int From, int To)? _lit;

    /// <summary>What is being shown: "best" (the shortest solution) or "costly" (the first costly move); null when nothing.</summary>
    public string? Kind { get; private set; }

    /// <summary>Moves of the watched solution shown so far.</summary>
    public int Shown { get; private set; }

    /// <summary>Moves the watched solution has.</summary>
    public int Length => _moves.Count;

    public bool Paused { get; private set; }

    /// <summary>The watched solution has been played to its end.</summary>
    public bool Finished => Kind == "best" && Shown == _moves.Count;

    public static string CostText(GameText text, int move, int cost)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Format("replay.cost", ("move", move), ("cost", cost));
    }

    public static string BestText(GameText text, int shown, int length)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Format("replay.best", ("shown", shown), ("length", length));
    }

    /// <summary>Puts the position before the first costly move on the tubes and lights the move's two tubes.</summary>
    public void ShowCostly(LevelManager lm, WinReview review)
    {
        if (review.FirstCostlyMove is not { } m)
        {
            return;
        }

        var played = lm.Played;
        var before = lm.History()[m - 1];
        var move = played[m - 1];
        Begin("costly");
        lm.ShowPosition(before);
        Light(lm, move.From, move.To);
        if (_caption is not null)
        {
            _caption.Text = CostText(GameText.Of(Engine), m, review.Cost);
        }
    }

    /// <summary>Plays a shortest solution from the level's start on the tubes.</summary>
    public void WatchBest(LevelManager lm, WinReview review)
    {
        Begin("best");
        _moves = review.Best;
        _start = lm.History()[0];
        Shown = 0;
        _sinceStep = 0;
        lm.ShowPosition(_start);
        Caption();
    }

    protected override void Update()
    {
        _pauseBtn?.GameObject.SetActive(Kind == "best" && !Finished);
        _skipBtn?.GameObject.SetActive(Kind == "best" && !Finished);
        if (_pauseBtn is not null)
        {
            _pauseBtn.Label = GameText.Of(Engine).Get(Paused ? "replay.play" : "replay.pause");
        }

        if (Kind != "best" || Paused || Finished || LevelManager.Instance is not { } lm)
        {
            return;
        }

        _sinceStep += Time.UnscaledDeltaTime;
        if (_sinceStep >= _stepSeconds)
        {
            _sinceStep = 0;
            lm.ShowMove(_moves[Shown]);
            Shown++;
            Caption();
        }
    }

    public void OnClickPause() => Paused = !Paused;

    /// <summary>Straight to the end of the watched solution: the won board.</summary>
    public void OnClickSkip()
    {
        if (Kind != "best" || LevelManager.Instance is not { } lm)
        {
            return;
        }

        var board = _start;
        foreach (var move in _moves)
        {
            board = board.Apply(move);
        }

        Shown = _moves.Count;
        lm.ShowPosition(board);
        Caption();
    }

    /// <summary>A tap beside the card: back to the won board and the complete panel.</summary>
    public void OnClickEnd()
    {
        if (LevelManager.Instance is { } lm)
        {
            Unlight(lm);
            lm.EndReplay();
        }

        Kind = null;
        Hide(true, null);
        _complete?.Show(true, null);
    }

    private void Begin(string kind)
    {
        if (LevelManager.Instance is { } lm)
        {
            Unlight(lm);
        }

        Kind = kind;
        Paused = false;
        _moves = [];
        Shown = 0;
        if (!Showing)
        {
            Show(true, null);
        }
    }

    private void Caption()
    {
        if (_caption is not null)
        {
            var text = GameText.Of(Engine);
            _caption.Text = Finished ? text.Format("replay.bestDone", ("length", _moves.Count)) : BestText(text, Shown, _moves.Count);
        }
    }

    private void Light(LevelManager lm, int from, int to)
    {
        _lit = (from, to);
        SetGlow(lm, from, true);
        SetGlow(lm, to, true);
    }

    private void Unlight(LevelManager lm)
    {
        if (_lit is { } lit)
        {
            SetGlow(lm, lit.From, false);
            SetGlow(lm, lit.To, false);
        }

        _lit = null;
    }

    /// <summary>The tubes' "Glow" child, as the hint lights them.</summary>
    private static void SetGlow(LevelManager lm, int tube, bool on)
    {
        if (tube < lm.Holders.Count)
        {
            lm.Holders[tube].Transform.Find("Glow")?.GameObject.SetActive(on);
        }
    }

    /// <summary>The tubes lit as the first costly move, or null.</summary>
    public (int From, int To)? Lit => _lit;
}
