using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services.Configuration;

namespace MarbleTubes.Game.Flow;

/// <summary>
/// The one place that says where the game is and the one road between scenes. The state is the
/// topmost open layer, or the screen when no layer is open:
/// <code>
/// screens  Boot → Splash → Menu ⇄ Playing → Complete → Playing (next level) or Menu
/// layers   Paused &lt; PopUp &lt; Consent &lt; Ad   (lowest to topmost, as they are drawn)
/// </code>
/// Every scene change is asked for here (<see cref="Request"/>, with an event such as
/// <see cref="FlowEvent.MenuRequested"/>) and carried out as the table's row for the screen the game
/// is on says: the scene it loads and whether the loading cover fades in first. The requests:
/// <code>
/// from      event           scene              cover
/// Boot      BootFinished    (the settings')    none
/// Splash    MenuRequested   MainMenu           quick
/// Playing   MenuRequested   MainMenu           quick    the pause panel's menu button
/// Complete  MenuRequested   MainMenu           quick    the menu button, the end of the daily puzzle or of a mode
/// Menu      MenuRequested   MainMenu           quick    the pause panel's or a pop-up's menu button again, as it fades out
/// Menu      LevelRequested  Main               slow     a level tile, Continue, the daily puzzle
/// Playing   LevelRequested  Main               none     restart, the level after a skip
/// Complete  LevelRequested  Main               none     continue, the next mode
/// </code>
/// Between levels no cover comes: the next board is there from the next frame, so a tap made a few
/// frames after Continue lands on it instead of on a cover that would swallow it.
/// Screens change on the reports of <see cref="Transitions"/>: the scenes report their opening, the
/// level controller its win. A screen can change under a layer (the consent answer usually comes
/// once the menu is up; a reward opens the next level under its ad) and the layer stays on top.
/// A layer opens over any state and, when it goes, leaves the state under it. Layers are read off the
/// screen (<see cref="FlowLayers"/>: the panels showing, each stating its layer) each time the
/// state is asked for and once a frame, so a panel that opens or closes by any road is seen at once.
/// Input follows the state: the keys are those of <see cref="KeyTable"/> for the state the game is in,
/// the board takes taps only in <see cref="FlowState.Playing"/>; a layer's own controls work while it
/// is the topmost.
/// </summary>
public sealed class GameFlow
{
    /// <summary>
    /// The state table: from, event, to, and for a request the scene and the cover. A row from no state
    /// opens a layer over whatever state the game is in; a row to no state closes a layer and leaves
    /// the state that lay under it; a row with a scene loads it (see <see cref="FlowRow"/>).
    /// </summary>
    public static readonly IReadOnlyList<FlowRow> Transitions =
    [
        new(FlowState.Boot, FlowEvent.BootFinished, null, FlowRow.SceneAfterBoot),
        new(FlowState.Splash, FlowEvent.MenuRequested, null, "MainMenu", FlowCover.Quick),
        new(FlowState.Playing, FlowEvent.MenuRequested, null, "MainMenu", FlowCover.Quick),
        new(FlowState.Complete, FlowEvent.MenuRequested, null, "MainMenu", FlowCover.Quick),
        new(FlowState.Menu, FlowEvent.MenuRequested, null, "MainMenu", FlowCover.Quick), // a shared panel's menu button tapped again as it fades out over the menu
        new(FlowState.Menu, FlowEvent.LevelRequested, null, "Main", FlowCover.Slow),
        new(FlowState.Playing, FlowEvent.LevelRequested, null, "Main"),
        new(FlowState.Complete, FlowEvent.LevelRequested, null, "Main"),
        new(FlowState.Boot, FlowEvent.SplashOpened, FlowState.Splash),
        new(FlowState.Boot, FlowEvent.MenuOpened, FlowState.Menu), // settings that skip the splash, or --start-scene MainMenu
        new(FlowState.Boot, FlowEvent.LevelOpened, FlowState.Playing), // --level, or --start-scene Main
        new(FlowState.Splash, FlowEvent.MenuOpened, FlowState.Menu),
        new(FlowState.Menu, FlowEvent.LevelOpened, FlowState.Playing),
        new(FlowState.Menu, FlowEvent.MenuOpened, FlowState.Menu), // a second press on a menu button while the first load runs
        new(FlowState.Playing, FlowEvent.LevelWon, FlowState.Complete),
        new(FlowState.Playing, FlowEvent.LevelOpened, FlowState.Playing), // restart, or the level after a skip
        new(FlowState.Playing, FlowEvent.MenuOpened, FlowState.Menu), // the pause panel's menu button
        new(FlowState.Complete, FlowEvent.LevelOpened, FlowState.Playing), // continue
        new(FlowState.Complete, FlowEvent.MenuOpened, FlowState.Menu), // back to the menu, or the end of a mode
        new(null, FlowEvent.PauseShown, FlowState.Paused),
        new(FlowState.Paused, FlowEvent.PauseHidden, null),
        new(null, FlowEvent.PopUpShown, FlowState.PopUp),
        new(FlowState.PopUp, FlowEvent.PopUpHidden, null),
        new(null, FlowEvent.ConsentShown, FlowState.Consent),
        new(FlowState.Consent, FlowEvent.ConsentHidden, null),
        new(null, FlowEvent.AdShown, FlowState.Ad),
        new(FlowState.Ad, FlowEvent.AdHidden, null),
    ];

    private static readonly string?[,] OverLines = new string?[Enum.GetValues<FlowEvent>().Length, Enum.GetValues<FlowState>().Length];

    private readonly Log? _log;
    private readonly Func<int>? _openLayers;
    private readonly Action<FlowRow, LoadGameData?>? _carryOut;
    private int _layers;

    /// <summary>
    /// A flow of its own, starting at the boot; <paramref name="openLayers"/> reads the open layers off
    /// the screen, <paramref name="carryOut"/> loads a request's scene (with the level asked for, if any).
    /// </summary>
    public GameFlow(Log? log = null, Func<int>? openLayers = null, Action<FlowRow, LoadGameData?>? carryOut = null)
    {
        _log = log;
        _openLayers = openLayers;
        _carryOut = carryOut;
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
        var flow = new GameFlow(engine.Log, () => FlowLayers.Open(engine), (row, level) => Load(engine, row, level));
        engine.Services.Set(flow);
        engine.FrameUpdated += flow.Sync;
        return flow;
    }

    /// <summary>
    /// Moves the flow by <paramref name="e"/>. A screen event changes the screen under any layers; an
    /// event the table has no row for is a fault of the caller, logged, and changes nothing.
    /// </summary>
    public void Fire(FlowEvent e) => Move(e, null);

    /// <summary>
    /// Asks for another scene: the row for <paramref name="e"/> from the screen the game is on names
    /// the scene and the cover, and <paramref name="level"/> (for <see cref="FlowEvent.LevelRequested"/>)
    /// is what the game scene plays. Without a row nothing loads, and the refusal is logged.
    /// </summary>
    public void Request(FlowEvent e, LoadGameData? level = null) => Move(e, level);

    private void Move(FlowEvent e, LoadGameData? level)
    {
        // Indexed, not foreach: the table is an interface, whose enumerator would be garbage per event.
        for (var i = 0; i < Transitions.Count; i++)
        {
            var row = Transitions[i];
            var (from, ev, to) = (row.From, row.Event, row.To);
            if (ev != e)
            {
                continue;
            }

            if (row.IsRequest)
            {
                if (from == Screen)
                {
                    Log($"flow: {e} from {Screen} loads {row.Scene} (cover {row.Cover})");
                    _carryOut?.Invoke(row, level);
                    return;
                }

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
            var (from, ev, to) = (Transitions[i].From, Transitions[i].Event, Transitions[i].To);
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

    /// <summary>
    /// Carries a request out in <paramref name="engine"/>: at once without a cover; with one, the cover
    /// fades in, the scene loads under it and the cover goes once the new scene is there.
    /// </summary>
    /// <exception cref="ArgumentException">No scene of that name is registered (only when it loads at once).</exception>
    private static void Load(GameEngine engine, FlowRow row, LoadGameData? level)
    {
        if (level is { } chosen)
        {
            GameManager.LoadGameData = chosen;
        }

        var scene = row.Scene == FlowRow.SceneAfterBoot ? Settings.Instance.sceneName ?? "" : row.Scene!;
        var loading = SharedUIManager.LoadingPanel;
        if (row.Cover == FlowCover.None || loading is null)
        {
            engine.Scenes.LoadScene(scene);
            return;
        }

        loading.Speed = row.Cover == FlowCover.Quick ? 5 : 1;
        if (loading.Showing)
        {
            // Already covering the screen (a second load asked for during the first): just load.
            engine.Scenes.LoadScene(scene);
            return;
        }

        loading.Show(true, () =>
        {
            engine.Scenes.LoadScene(scene);
            engine.Scenes.SceneLoaded += HideWhenLoaded;

            void HideWhenLoaded(string loaded)
            {
                engine.Scenes.SceneLoaded -= HideWhenLoaded;
                if (loading.Showing && loading.CurrentShowState == ShowState.Show)
                {
                    loading.Hide(true, null);
                }
            }
        });
    }
}
