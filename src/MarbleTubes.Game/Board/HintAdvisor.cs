using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board.Coach;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Text;
using MarbleTubes.Game.Toolkit.Ui;
using MarbleTubes.Levels;
namespace MarbleTubes.Game.Board;

/// <summary>
/// Suggests the next move of a shortest solution from the board as it is now, however far the player
/// strayed. The solver service answers off the frame loop, so a slow answer never stalls a frame; an
/// answer for a board that changed meanwhile is dropped. A hopeless board gets the honest advice: how
/// many undos bring back a board that can be won, or a restart.
/// It advises on the board of the level controller it is handed.
/// </summary>
public sealed class HintAdvisor(LevelManager level) : Component
{
    public const string HopelessText = "No way to win from here.\nUndo a few moves or restart.";

    /// <summary>The advice on a lost board whose way back the solver found.</summary>
    public static string HopelessUndoText(int undos) => undos == 1
        ? "No way to win from here.\nUndo 1 move to get back on track."
        : string.Create(System.Globalization.CultureInfo.InvariantCulture, $"No way to win from here.\nUndo {undos} moves to get back on track.");
    public const string UnknownText = "This one is too tricky to work out right now.";
    public const string WonText = "Already sorted!";

    /// <summary>Seconds the advice stays on screen.</summary>
    public float _showSeconds = 3f;

    /// <summary>Where hopeless or unknown advice is written.</summary>
    public UiText? _adviceText;

    private readonly LevelManager _level = level;
    private bool _thinking;
    private int _askedTicket;
    private GameObject? _arrow;
    private HintArrowSprite? _arrowSprite;
    private float _shownFor;
    private int _shownVersion = -1;

    /// <summary>The move being suggested (board indices), or null.</summary>
    public Move? Suggestion { get; private set; }

    /// <summary>What the last finished hint said.</summary>
    public HintStatus? LastStatus { get; private set; }

    public bool IsThinking => _thinking;

    public static HintAdvisor? Instance => SceneInstance.Of<HintAdvisor>();

    protected override void Awake() => SceneInstance.Register(this);

    protected override void OnDestroy() => SceneInstance.Unregister(this);

    /// <summary>Starts working out a hint; ignored while one is being worked out, outside free play, and in the tutorial.</summary>
    public void RequestHint()
    {
        var lm = Level;
        if (_thinking || lm is null || lm.CurrentState != LevelManager.State.Playing || lm.Holders.Count == 0)
        {
            return;
        }

        // The boards never change under the solver: a move makes a new one. A board that changes
        // before the answer drops the question, and the advisor is free for the next.
        var history = lm.History();
        var version = lm.BoardVersion;
        _thinking = true;
        var solver = SolverService.Of(Engine);
        var ticket = lm.BoardTicket;
        solver.AskHint(history, ticket, (hint, undos) => Take(hint, undos, version));
        _askedTicket = ticket;
    }

    /// <summary>The controller while its level is on screen; null once the scene is going.</summary>
    private LevelManager? Level => _level.GameObject.IsDestroyed ? null : _level;

    private void Take(Hint hint, int? undos, int version)
    {
        _thinking = false;
        if (GameObject.IsDestroyed)
        {
            return;
        }

        if (Level is { } lm && lm.BoardVersion == version && lm.CurrentState == LevelManager.State.Playing)
        {
            Present(hint, undos, version);
        }
    }

    protected override void Update()
    {
        var lm = Level;

        // A question dropped for a board that moved on has no answer to wait for.
        if (_thinking && (lm is null || lm.BoardTicket != _askedTicket))
        {
            _thinking = false;
        }

        // The tubes move when the window is resized; the arrow stays on them.
        if (ArrowShown && Suggestion is { } shown && lm is not null && shown.From < lm.Holders.Count && shown.To < lm.Holders.Count)
        {
            PlaceArrow(lm.Holders[shown.From], lm.Holders[shown.To]);
        }

        if (_shownVersion < 0)
        {
            return;
        }

        _shownFor += Time.UnscaledDeltaTime;
        if (_shownFor >= _showSeconds || lm is null || lm.BoardVersion != _shownVersion)
        {
            Clear();
        }
    }

    private void Present(Hint hint, int? undos, int version)
    {
        Clear();
        LastStatus = hint.Status;
        Suggestion = hint.Move;
        _shownVersion = version;
        _shownFor = 0;
        var text = hint.Status switch
        {
            HintStatus.Hopeless when undos is 1 => GameText.Of(Engine).Get("hint.hopelessUndoOne"),
            HintStatus.Hopeless when undos is > 1 => GameText.Of(Engine).Format("hint.hopelessUndo", ("undos", undos.Value.ToString(System.Globalization.CultureInfo.InvariantCulture))),
            HintStatus.Hopeless => GameText.Of(Engine).Get("hint.hopeless"),
            HintStatus.Unknown => GameText.Of(Engine).Get("hint.unknown"),
            HintStatus.AlreadyWon => GameText.Of(Engine).Get("hint.won"),
            _ => null,
        };
        if (text is not null && _adviceText is not null)
        {
            _adviceText.Text = text;
            _adviceText.GameObject.SetActive(true);
        }

        _level.NoteHintShown();
        if (hint.Move is { } m && Level is { } lm)
        {
            SetGlow(lm.Holders[m.From], true);
            SetGlow(lm.Holders[m.To], true);
            ShowArrow(lm.Holders[m.From], lm.Holders[m.To]);
        }

        Engine.Log.Info($"hint: {hint.Status} {hint.Move?.ToString() ?? ""} ({hint.Detail})");
    }

    private void Clear()
    {
        if (Suggestion is { } m && Level is { } lm && m.From < lm.Holders.Count && m.To < lm.Holders.Count)
        {
            SetGlow(lm.Holders[m.From], false);
            SetGlow(lm.Holders[m.To], false);
        }

        Suggestion = null;
        _arrow?.SetActive(false);
        _shownVersion = -1;
        _adviceText?.GameObject.SetActive(false);
    }

    private void ShowArrow(Holder from, Holder to)
    {
        if (_arrow is null || _arrow.IsDestroyed)
        {
            _arrowSprite = new HintArrowSprite();
            _arrow = Engine.CreateObject("HintArrow");
            _arrow.AddComponent(new SpriteRenderer { Sprite = _arrowSprite, SortingOrder = DrawLayer.Effects });
        }

        PlaceArrow(from, to);
        _arrow.SetActive(true);
    }

    private void PlaceArrow(Holder from, Holder to)
    {
        var holders = Level?.Holders ?? [];
        var ceiling = Ceiling(from, to);
        var a = ArrowEnd(from, holders);
        var b = ArrowEnd(to, holders);
        a.Y = MathF.Min(a.Y, ceiling - 0.35f);
        b.Y = MathF.Min(b.Y, ceiling - 0.35f);
        _arrowSprite!.From = a;
        _arrowSprite.To = b;

        // Over the tops of the tubes it passes (those of the ends' rows and below), under the bar.
        var lane = MathF.Max(a.Y, b.Y) + 0.5f;
        var (left, right) = (MathF.Min(a.X, b.X), MathF.Max(a.X, b.X));
        foreach (var other in holders)
        {
            var glass = other.Glass;
            if (other != from && other != to && glass.Right > left && glass.X < right && glass.Y <= MathF.Max(a.Y, b.Y))
            {
                lane = MathF.Max(lane, glass.Y + glass.Height + 0.35f);
            }
        }

        _arrowSprite.Lane = MathF.Min(lane, ceiling - 0.25f);
    }

    /// <summary>
    /// The world height the arrow keeps under: the bottom of the bar's words over the board that
    /// share its width (the level's title and its moves), else the top of the screen.
    /// </summary>
    private float Ceiling(Holder from, Holder to)
    {
        if (Engine.MainCamera is not { } cam)
        {
            return float.MaxValue;
        }

        var x0 = cam.WorldToScreenPoint(from.Transform.Position).X;
        var x1 = cam.WorldToScreenPoint(to.Transform.Position).X;
        var (left, right) = (MathF.Min(x0, x1) - (cam.PixelsPerUnit * 0.6f), MathF.Max(x0, x1) + (cam.PixelsPerUnit * 0.6f));
        var bottom = Engine.Screen.SafeArea.Y;
        if (Engine.FindObjectOfType<Screens.InGame.GamePlayPanel>() is { } bar)
        {
            foreach (var words in new[] { bar._lvlTxt, bar._movesTxt })
            {
                if (words is { IsActiveAndEnabled: true } w && w.ScreenRect is var r && r.Right > left && r.X < right)
                {
                    bottom = MathF.Max(bottom, r.Bottom);
                }
            }
        }

        return cam.ScreenToWorldPoint(new System.Numerics.Vector2(0, bottom + 4)).Y;
    }

    /// <summary>
    /// Where the arrow meets a tube: lifted clear above the point a lifted ball hovers at, except
    /// under another row of tubes. The rows leave room between them for the lifted balls only, so
    /// lifted there the arrow would end on the bottom ball of the tube above.
    /// </summary>
    private static System.Numerics.Vector2 ArrowEnd(Holder tube, IReadOnlyList<Holder> holders)
    {
        var point = tube.PendingPoint;
        foreach (var other in holders)
        {
            if (other != tube && other.Transform.Position.Y > point.Y)
            {
                return point;
            }
        }

        return point + new System.Numerics.Vector2(0, 0.8f);
    }

    /// <summary>Whether the arrow of a suggestion is on screen.</summary>
    public bool ArrowShown => _arrow is { IsDestroyed: false, ActiveSelf: true };

    /// <summary>Where the arrow starts and where its head points, world units, while it is shown.</summary>
    public (System.Numerics.Vector2 From, System.Numerics.Vector2 To)? ArrowEnds =>
        ArrowShown ? (_arrowSprite!.From, _arrowSprite.To) : null;

    /// <summary>Points along the arrow while it is shown, world units.</summary>
    public IReadOnlyList<System.Numerics.Vector2>? ArrowPath => ArrowShown ? _arrowSprite!.Path() : null;

    /// <summary>Tubes carry a "Glow" child that lights up to point out a suggested move.</summary>
    private static void SetGlow(Holder h, bool on) => h.Transform.Find("Glow")?.GameObject.SetActive(on);
}
