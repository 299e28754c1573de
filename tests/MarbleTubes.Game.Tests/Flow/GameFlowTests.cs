/*
 * Drives GameFlow without a running game and compares where it ends up with what its transition
 * table promises. At builds a flow in a wanted state by firing events from Boot, so the tests rest
 * on the same Fire they check. Fire moves the flow at once, while Request hands a table row to the
 * carryOut callback and leaves State and Screen as they were; the tests keep the two apart. State
 * is the topmost layer, or the screen when no layer is open, and Screen looks past the layers. The
 * last test starts a real game to compare the table's scene names with the scenes registered
 * there.
 */
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Flow;

/// <summary>The flow's state table: where each event leads from each state, layers over screens included.</summary>
public sealed class GameFlowTests
{
    /// <summary>
    /// A flow brought to <paramref name="path"/> by real events: a screen first, then the layers over
    /// it, e.g. "Playing/Paused/PopUp".
    /// </summary>
    private static GameFlow At(string path, Log? log = null, Action<FlowRow, LoadGameData?>? carryOut = null)
    {
        // The log and the callback are in place before the setup events fire, so whatever the
        // setup logs or loads also lands in the test's lists. A path that needed an event without
        // a row would leave its own error line there.
        var flow = new GameFlow(log, carryOut: carryOut);
        var parts = path.Split('/');
        // Only the first part of the path picks the road, and it must name a screen: "Paused"
        // alone ends in the exception. The road is the full walk from Boot, e.g. "Complete" fires
        // SplashOpened, MenuOpened, LevelOpened and LevelWon in that order.
        FlowEvent[] road = Enum.Parse<FlowState>(parts[0]) switch
        {
            FlowState.Boot => [],
            FlowState.Splash => [FlowEvent.SplashOpened],
            FlowState.Menu => [FlowEvent.SplashOpened, FlowEvent.MenuOpened],
            FlowState.Playing => [FlowEvent.SplashOpened, FlowEvent.MenuOpened, FlowEvent.LevelOpened],
            FlowState.Complete => [FlowEvent.SplashOpened, FlowEvent.MenuOpened, FlowEvent.LevelOpened, FlowEvent.LevelWon],
            var s => throw new ArgumentException($"{s} is no screen"),
        };
        // A layer's opening event is looked up in the table instead of being listed here: its row
        // has no From, because a layer may open over any state, and has the layer as To.
        // "Playing/Paused/PopUp" thus adds PauseShown, then PopUpShown. Single throws when a layer
        // has no such row or more than one, so a second way to open a layer would break this
        // helper.
        var layers = parts.Skip(1).Select(l => GameFlow.Transitions.Single(t => t.From is null && t.To == Enum.Parse<FlowState>(l)).Event);
        foreach (var e in road.Concat(layers))
        {
            // Layers open in the order the path gives them, after the screen is reached. That
            // order lets a case such as "Menu/PopUp/Consent" differ from one where the consent
            // came first.
            flow.Fire(e);
        }

        return flow;
    }

    /// <summary>
    /// The path is the state before, the event is fired once, and the last value is the topmost
    /// state after. In "Playing/Paused/PopUp" PauseHidden removes the lower layer only, so PopUp is
    /// still expected; PopUpHidden on the same path uncovers Paused.
    /// </summary>
    [Theory]
    // The screens, in the order a player meets them.
    [InlineData("Boot", FlowEvent.SplashOpened, FlowState.Splash)]
    [InlineData("Boot", FlowEvent.MenuOpened, FlowState.Menu)]
    [InlineData("Boot", FlowEvent.LevelOpened, FlowState.Playing)]
    [InlineData("Splash", FlowEvent.MenuOpened, FlowState.Menu)]
    [InlineData("Menu", FlowEvent.LevelOpened, FlowState.Playing)]
    [InlineData("Menu", FlowEvent.MenuOpened, FlowState.Menu)]
    [InlineData("Playing", FlowEvent.LevelWon, FlowState.Complete)]
    [InlineData("Playing", FlowEvent.LevelOpened, FlowState.Playing)]
    [InlineData("Playing", FlowEvent.MenuOpened, FlowState.Menu)]
    [InlineData("Complete", FlowEvent.LevelOpened, FlowState.Playing)]
    [InlineData("Complete", FlowEvent.MenuOpened, FlowState.Menu)]
    // Layers open over the state the game is in and leave it when they go.
    [InlineData("Boot", FlowEvent.ConsentShown, FlowState.Consent)]
    [InlineData("Playing", FlowEvent.PauseShown, FlowState.Paused)]
    [InlineData("Playing/Paused", FlowEvent.PauseHidden, FlowState.Playing)]
    [InlineData("Playing", FlowEvent.AdShown, FlowState.Ad)]
    [InlineData("Complete", FlowEvent.PopUpShown, FlowState.PopUp)]
    [InlineData("Complete/PopUp", FlowEvent.PopUpHidden, FlowState.Complete)]
    [InlineData("Menu/Consent", FlowEvent.ConsentHidden, FlowState.Menu)]
    // The topmost layer is the one drawn on top, whichever opened first.
    [InlineData("Playing/Ad", FlowEvent.PopUpShown, FlowState.Ad)]
    [InlineData("Playing/Paused", FlowEvent.PopUpShown, FlowState.PopUp)]
    [InlineData("Playing/Paused/PopUp", FlowEvent.PauseHidden, FlowState.PopUp)]
    [InlineData("Playing/Paused/PopUp", FlowEvent.PopUpHidden, FlowState.Paused)]
    [InlineData("Menu/PopUp/Consent", FlowEvent.ConsentHidden, FlowState.PopUp)]
    // A screen changes under a layer, and the layer stays on top.
    [InlineData("Boot/Consent", FlowEvent.SplashOpened, FlowState.Consent)]
    [InlineData("Playing/Ad", FlowEvent.LevelOpened, FlowState.Ad)]
    // What cannot happen changes nothing.
    [InlineData("Menu", FlowEvent.LevelWon, FlowState.Menu)]
    [InlineData("Splash", FlowEvent.LevelOpened, FlowState.Splash)]
    [InlineData("Playing", FlowEvent.PauseHidden, FlowState.Playing)]
    public void Each_event_leads_where_the_table_says(string from, FlowEvent e, FlowState expected)
    {
        var flow = At(from);
        flow.Fire(e);
        Assert.Equal(expected, flow.State);
    }

    /// <summary>
    /// The events are one string of names separated by single spaces, fired in turn. From
    /// "Boot/Consent" the screen goes to Splash and then Menu while Consent stays on top, and
    /// ConsentHidden uncovers Menu, not the Boot that was there when the layer opened.
    /// </summary>
    [Theory]
    [InlineData("Boot/Consent", "SplashOpened MenuOpened ConsentHidden", FlowState.Menu)]
    [InlineData("Complete/Ad", "LevelOpened AdHidden", FlowState.Playing)]
    [InlineData("Playing/Paused", "PauseHidden MenuOpened LevelOpened LevelWon", FlowState.Complete)]
    public void The_screen_under_a_layer_is_what_shows_when_it_goes(string from, string events, FlowState expected)
    {
        var flow = At(from);
        foreach (var e in events.Split(' '))
        {
            flow.Fire(Enum.Parse<FlowEvent>(e));
        }

        // With the last layer gone State and Screen must agree. Checking both catches a layer that
        // was left open as well as a screen that did not change underneath.
        Assert.Equal(expected, flow.State);
        Assert.Equal(expected, flow.Screen);
    }

    [Fact]
    public void Every_state_is_reached_and_an_event_without_a_row_is_logged_as_a_fault()
    {
        // OfType drops the nulls, which stand for "from anywhere" in From and for "moves nowhere"
        // in To. A state counts when it appears on either side of a row, so a new FlowState
        // without a row fails the comparison below.
        var reached = GameFlow.Transitions.SelectMany(t => new[] { t.From, t.To }).OfType<FlowState>().Distinct();
        Assert.Equal(Enum.GetValues<FlowState>().Order(), reached.Order());

        var lines = new List<(LogLevel Level, string Message)>();
        var log = new Log { ToConsole = false };
        log.Logged += (level, message) => lines.Add((level, message));
        At("Menu", log).Fire(FlowEvent.LevelWon);
        // The text is compared in full, so rewording the message in GameFlow means changing it
        // here and in the request test below. Contains lets other log lines pass.
        Assert.Contains(lines, l => l is { Level: LogLevel.Error, Message: "flow: no transition for LevelWon from Menu" });
    }

    /// <summary>
    /// A null scene marks a request that has no row for the screen; its cover value is then not
    /// looked at.
    /// </summary>
    [Theory]
    // Each request loads the scene its row names, behind the cover the row says, from the screen the
    // game is on, whatever layer lies over it (the pause panel's menu button, the next mode's pop-up).
    [InlineData("Boot", FlowEvent.BootFinished, FlowRow.SceneAfterBoot, FlowCover.None)]
    [InlineData("Boot/Consent", FlowEvent.BootFinished, FlowRow.SceneAfterBoot, FlowCover.None)]
    [InlineData("Splash/Consent", FlowEvent.MenuRequested, "MainMenu", FlowCover.Quick)]
    [InlineData("Playing/Paused", FlowEvent.MenuRequested, "MainMenu", FlowCover.Quick)]
    [InlineData("Complete", FlowEvent.MenuRequested, "MainMenu", FlowCover.Quick)]
    [InlineData("Complete/PopUp", FlowEvent.MenuRequested, "MainMenu", FlowCover.Quick)]
    [InlineData("Menu", FlowEvent.LevelRequested, "Main", FlowCover.Slow)]
    // Between levels no cover: a tap right after Continue must find the next board, not the cover.
    [InlineData("Complete", FlowEvent.LevelRequested, "Main", FlowCover.None)]
    [InlineData("Complete/PopUp", FlowEvent.LevelRequested, "Main", FlowCover.None)]
    [InlineData("Playing", FlowEvent.LevelRequested, "Main", FlowCover.None)]
    [InlineData("Playing/Ad", FlowEvent.LevelRequested, "Main", FlowCover.None)]
    // What no screen asks for loads nothing.
    [InlineData("Menu/Paused", FlowEvent.MenuRequested, "MainMenu", FlowCover.Quick)]
    [InlineData("Menu", FlowEvent.LevelWon, null, FlowCover.None)]
    [InlineData("Splash", FlowEvent.LevelRequested, null, FlowCover.None)]
    [InlineData("Boot", FlowEvent.MenuRequested, null, FlowCover.None)]
    [InlineData("Menu", FlowEvent.BootFinished, null, FlowCover.None)]
    public void Each_request_loads_what_its_row_names_and_the_screen_waits_for_the_scene(string from, FlowEvent e, string? scene, FlowCover cover)
    {
        var loads = new List<(FlowRow Row, LoadGameData? Level)>();
        var lines = new List<(LogLevel Level, string Message)>();
        var log = new Log { ToConsole = false };
        log.Logged += (level, message) => lines.Add((level, message));
        // The callback stands where the game would load a scene, so the test sees the row and the
        // level without loading anything.
        var flow = At(from, log, (row, level) => loads.Add((row, level)));
        // Taken before the request, because the flow may only move when the new scene reports
        // itself opened. A request that changed State or Screen early would fail the comparison
        // below.
        var (screen, state) = (flow.Screen, flow.State);
        var chosen = LoadGameData.ByNumber(new GameMode("Normal"), 7);

        flow.Request(e, chosen);

        Assert.Equal((screen, state), (flow.Screen, flow.State));
        if (scene is null)
        {
            Assert.Empty(loads);
            // The message names the screen and not the layer over it, since requests are looked up
            // by Screen.
            Assert.Contains(lines, l => l is { Level: LogLevel.Error } && l.Message == $"flow: no transition for {e} from {screen}");
            return;
        }

        // Single also proves that the events fired by At load nothing: one more entry from the
        // setup would fail here.
        var (loaded, level) = Assert.Single(loads);
        Assert.Equal((scene, cover), (loaded.Scene, loaded.Cover));
        // The chosen level must reach the loader unchanged, also for requests such as
        // MenuRequested that lead to no level.
        Assert.Equal(chosen.Level.No, level?.Level.No);
    }

    [Fact]
    public void Every_scene_a_request_names_is_one_the_game_has()
    {
        using var game = new TestGame(args: ["--start-scene", "MainMenu"]);
        // SceneAfterBoot is left out so that it is not looked up as a registered scene name. The
        // other request rows must have a scene, as a null would be passed to IsRegistered.
        var scenes = GameFlow.Transitions.Where(t => t.IsRequest && t.Scene != FlowRow.SceneAfterBoot).Select(t => t.Scene!).Distinct();
        Assert.All(scenes, s => Assert.True(game.Engine.Scenes.IsRegistered(s), s));
        // A request row has a From and no To, the reverse of a row that opens a layer. At relies
        // on that difference when it searches for rows with a null From.
        Assert.All(GameFlow.Transitions.Where(t => t.IsRequest), t => Assert.True(t.From is not null && t.To is null, $"{t.Event} from {t.From}"));
    }
}
