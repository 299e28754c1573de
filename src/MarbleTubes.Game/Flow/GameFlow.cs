using MarbleTubes.Engine;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// The one place that says where the game is. The state is the topmost open layer, or the screen
/// when no layer is open:
/// <code>
/// screens  Boot → Splash → Menu ⇄ Playing → Complete → Playing (next level) or Menu
/// layers   Paused &lt; PopUp &lt; Consent &lt; Ad   (lowest to topmost, as they are drawn)
/// </code>
/// Screens change on the events of <see cref="Transitions"/>: the scenes report their opening, the
/// level controller its win. A screen can change under a layer (the consent answer usually comes
/// once the menu is up; a reward opens the next level under its ad) and the layer stays on top.
/// A layer opens over any state and, when it goes, leaves the state under it. Layers are read off the
/// screen (<see cref="FlowLayers"/>: the panels, menus, dialogs and overlays showing) each time the
/// state is asked for and once a frame, so a panel that opens or closes by any road is seen at once.
/// Input follows the state: the board and the game's keys take input only in
/// <see cref="FlowState.Playing"/>, the menu's keys only in
/// <see cref="FlowState.Menu"/>; a layer's own controls work while it is the topmost.
/// </summary>
public sealed class GameFlow
{
    /// <summary>
    /// The state table: from, event, to. A row from no state opens a layer over whatever state the
    /// game is in; a row to no state closes a layer and leaves the state that lay under it.
    /// </summary>
    public static readonly IReadOnlyList<(FlowState? From, FlowEvent Event, FlowState? To)> Transitions =
    [
        (FlowState.Boot, FlowEvent.SplashOpened, FlowState.Splash),
        (FlowState.Boot, FlowEvent.MenuOpened, FlowState.Menu), // settings that skip the splash, or --start-scene MainMenu
        (FlowState.Boot, FlowEvent.LevelOpened, FlowState.Playing), // --level, or --start-scene Main
        (FlowState.Splash, FlowEvent.MenuOpened, FlowState.Menu),
        (FlowState.Menu, FlowEvent.LevelOpened, FlowState.Playing),
        (FlowState.Menu, FlowEvent.MenuOpened, FlowState.Menu), // a second press on a menu button while the first load runs
        (FlowState.Playing, FlowEvent.LevelWon, FlowState.Complete),
        (FlowState.Playing, FlowEvent.LevelOpened, FlowState.Playing), // restart, or the level after a skip
        (FlowState.Playing, FlowEvent.MenuOpened, FlowState.Menu), // the pause panel's menu button
        (FlowState.Complete, FlowEvent.LevelOpened, FlowState.Playing), // continue
        (FlowState.Complete, FlowEvent.MenuOpened, FlowState.Menu), // back to the menu, or the end of a mode
        (null, FlowEvent.PauseShown, FlowState.Paused),
        (FlowState.Paused, FlowEvent.PauseHidden, null),
        (null, FlowEvent.PopUpShown, FlowState.PopUp),
        (FlowState.PopUp, FlowEvent.PopUpHidden, null),
        (null, FlowEvent.ConsentShown, FlowState.Consent),
        (FlowState.Consent, FlowEvent.ConsentHidden, null),
        (null, FlowEvent.AdShown, FlowState.Ad),
        (FlowState.Ad, FlowEvent.AdHidden, null),
    ];

    private static readonly string?[,] OverLines = new string?[Enum.GetValues<FlowEvent>().Length, Enum.GetValues<FlowState>().Length];

    private readonly Log? _log;
    private readonly Func<int>? _openLayers;
    private int _layers;

    /// <summary>A flow of its own, starting at the boot; <paramref name="openLayers"/> reads the open layers off the screen.</summary>
    public GameFlow(Log? log = null, Func<int>? openLayers = null)
    {
        _log = log;
        _openLayers = openLayers;
    }

    /// <summary>The screen under the layers.</summary>
    public FlowState Screen { get; private set; } = FlowState.Boot;

    /// <summary>Where the game is now: the topmost open layer, else the screen.</summary>
    public FlowState State
    {
        get
        {
            Sync();
            for (var s = FlowState.Ad; s >= FlowState.Paused; s--)
            {
                if ((_layers & Bit(s)) != 0)
                {
                    return s;
                }
            }

            return Screen;
        }
    }

    /// <summary>
    /// The flow of <paramref name="engine"/>, kept in its registry and made with its first use; from
    /// then on it also reads the layers at the end of every frame's updates, so its log tells when
    /// each one came and went.
    /// </summary>
    public static GameFlow Of(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Services.Find<GameFlow>() ?? Create(engine);
    }

    // Apart from Of, whose every call (several a frame) would otherwise pay for this lambda's
    // captured engine even when the flow exists.
    private static GameFlow Create(GameEngine engine)
    {
        var flow = new GameFlow(engine.Log, () => FlowLayers.Open(engine));
        engine.Services.Set(flow);
        engine.FrameUpdated += flow.Sync;
        return flow;
    }

    /// <summary>
    /// Moves the flow by <paramref name="e"/>. A screen event changes the screen under any layers; an
    /// event the table has no row for is a fault of the caller, logged, and changes nothing.
    /// </summary>
    public void Fire(FlowEvent e)
    {
        // Indexed, not foreach: the table is an interface, whose enumerator would be garbage per event.
        for (var i = 0; i < Transitions.Count; i++)
        {
            var (from, ev, to) = Transitions[i];
            if (ev != e)
            {
                continue;
            }

            if (from is null && to is { } opened)
            {
                SetLayer(opened, true, e);
                return;
            }

            if (to is null && from is { } closed)
            {
                SetLayer(closed, false, e);
                return;
            }

            if (from == Screen && to is { } next)
            {
                Log($"flow: {Screen} -> {next} ({e})");
                Screen = next;
                return;
            }
        }

        _log?.Error($"flow: no transition for {e} from {Screen}");
    }

    private static int Bit(FlowState s) => 1 << (int)s;

    private void Sync()
    {
        if (_openLayers is null)
        {
            return;
        }

        var open = _openLayers();
        for (var layer = FlowState.Paused; layer <= FlowState.Ad; layer++)
        {
            var isOpen = (open & Bit(layer)) != 0;
            if (isOpen != ((_layers & Bit(layer)) != 0))
            {
                Fire(LayerEvent(layer, isOpen));
            }
        }
    }

    private static FlowEvent LayerEvent(FlowState layer, bool shown)
    {
        for (var i = 0; i < Transitions.Count; i++)
        {
            var (from, ev, to) = Transitions[i];
            if ((shown && from is null && to == layer) || (!shown && to is null && from == layer))
            {
                return ev;
            }
        }

        throw new ArgumentOutOfRangeException(nameof(layer), layer, "not a layer");
    }

    private void SetLayer(FlowState layer, bool open, FlowEvent e)
    {
        if (((_layers & Bit(layer)) != 0) == open)
        {
            return;
        }

        _layers = open ? _layers | Bit(layer) : _layers & ~Bit(layer);
        Log(OverLine(e, Screen));
    }

    /// <summary>"flow: PauseShown over Playing" and the like, made once each: layers come and go with
    /// every panel animation, and their line should cost no garbage.</summary>
    private static string OverLine(FlowEvent e, FlowState screen)
    {
        var (ev, sc) = ((int)e, (int)screen);
        if ((uint)ev >= OverLines.GetLength(0) || (uint)sc >= OverLines.GetLength(1))
        {
            return $"flow: {e} over {screen}";
        }

        return OverLines[ev, sc] ??= $"flow: {e} over {screen}";
    }

    private void Log(string line) => _log?.Info(line);
}
