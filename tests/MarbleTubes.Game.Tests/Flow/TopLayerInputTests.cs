/*
 * Plays the real game headlessly to see which layer receives keys and taps. The tests open a layer
 * by the way a player or the game would, send input, and read the outcome from the game's dump,
 * where Flow gives the topmost state and Board a text of the level. A second group of checks
 * collects the panels the game builds and compares the layer each one states with a list, since
 * that layer is what the input blocking rests on. Frames must run between an action and its check,
 * so that panels and moves have time to finish.
 */
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Flow;

/// <summary>
/// Input reaches only the topmost layer, in the real game: under each layer the board's keys and taps
/// change nothing, the layer's own control takes it away, and then the board plays again.
/// </summary>
public sealed class TopLayerInputTests
{
    // Two mixed tubes and an empty one: no single move wins it.
    private static readonly string Level = TestGame.LevelFile("0 1|1 0|");

    /// <summary>
    /// Escape is left out on purpose: it closes the pause panel, so pressing it here would end the
    /// very state being tested.
    /// </summary>
    private static readonly Key[] BoardKeys = [Key.Digit1, Key.Digit2, Key.Digit3, Key.U, Key.R, Key.H, Key.B, Key.Right, Key.Down, Key.Space];

    private static string Flow(TestGame game) => (string)game.Dump()["flow"]!;

    /// <summary>
    /// One text holds everything a stray key or tap could change, so a single comparison covers it.
    /// The tubes' JSON includes their screen positions, so the board should be at rest when the
    /// text is taken.
    /// </summary>
    private static string Board(TestGame game)
    {
        var level = game.Dump()["level"]!;
        return $"{level["tubes"]!.ToJsonString()} undo {level["undo"]} pending {level["pending"]} cursor {level["cursor"]}";
    }

    /// <summary>
    /// The layer's name selects both how it is opened and how it is closed, so a new case needs an
    /// entry in both switches. Without an opening entry the flow would stay at Playing and the
    /// first state check would fail.
    /// </summary>
    [Theory]
    [InlineData("pause key", "Paused")]
    [InlineData("pause button", "Paused")]
    [InlineData("pop-up", "PopUp")]
    [InlineData("rating card", "PopUp")]
    [InlineData("consent dialog", "Consent")]
    [InlineData("rewarded ad", "Ad")]
    public void Under_a_layer_no_key_or_tap_reaches_the_board(string layer, string state)
    {
        using var dir = new TempFolder();
        // A short load time and a fail rate of 0 let the rewarded ad case run without waiting long
        // or depending on chance.
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdLoadSeconds": 0.1, "demoAdFailRate": 0 }""");
        using var game = new TestGame(easy: Level, args: ["--level", "Easy:1", "--settings", dir.File("ads.json")]);
        game.Frames(30);
        game.TapTube(0);
        game.TapTube(2); // one move made, so a restart would show as the undo count going back to 0
        game.Frames(30);
        Assert.Equal("Playing", Flow(game));
        // Taken after the move has had its frames and before the layer opens, so later differences
        // come from the input alone.
        var before = Board(game);
        var symbols = BallSymbols.Enabled;

        switch (layer)
        {
            case "pause key": game.Press(Key.Escape); break;
            case "pause button": game.TapButton("PauseButton"); break;
            case "pop-up": SharedUIManager.PopUpPanel!.ShowAsInfo("Note", "A word from the game.", null); break;
            case "rating card": RatingCard.Show(game.Engine, "https://store.example/marbletubes", _ => { }); break;
            case "consent dialog": Loader.ShowFirstLayer(); break;
            case "rewarded ad": game.TapButton("SkipButton"); break;
        }

        // The layer gets time to appear before the state is read and the keys are sent.
        game.Frames(40);
        Assert.Equal(state, Flow(game));
        foreach (var key in BoardKeys)
        {
            game.Press(key);
        }

        // The tap goes to the first tube's coordinates as the dump reports them, although the
        // layer now covers that spot. Had it reached the board, the pending tube would differ in
        // the comparison below.
        var tube = game.Dump()["level"]!["tubes"]![0]!["screen"]!.AsArray();
        game.Tap(new System.Numerics.Vector2((float)tube[0]!, (float)tube[1]!));
        game.Frames(10);
        Assert.Equal(before, Board(game));
        // The symbols setting is kept outside the board text, so it needs a check of its own.
        Assert.Equal(symbols, BallSymbols.Enabled);
        // The keys and the tap must not have closed the layer either, or the board would have been
        // reachable for the rest of them.
        Assert.Equal(state, Flow(game));

        // Each layer goes by its own control, which shows that blocking the board does not block
        // the layer itself.
        switch (layer)
        {
            case "pause key": game.Press(Key.Escape); break;
            case "pause button": game.TapButton("PauseCloseButton"); break;
            case "pop-up": game.TapButton("PopUpButton0"); break;
            case "rating card": game.TapButton("ReviewCardCloseButton"); break;
            case "consent dialog": game.TapButton("ConsentDenyAllButton"); break;
            case "rewarded ad": game.TapButton(AdOverlay.CloseButtonName); break;
        }

        game.Frames(40);
        Assert.Equal("Playing", Flow(game));
        // The clock must run at normal speed again, as a layer that stopped time and did not
        // restore it would leave the board frozen.
        Assert.Equal(1f, (float)game.Dump()["timeScale"]!);
        game.Press(Key.Digit1);
        // Digit1 stands for tube index 0, so a pending value of 0 means the first tube has been
        // picked and the keys work again.
        Assert.Equal(0, (int)game.Dump()["level"]!["pending"]!);
    }

    [Fact]
    public void Every_panel_the_game_builds_keeps_its_name_and_states_its_layer()
    {
        // The names are what tools and the dump report, the layers what shuts the board and the menu
        // off: a panel that lost its layer would let taps through.
        var expected = new Dictionary<string, InputLayer>(StringComparer.Ordinal)
        {
            ["PausePanel"] = InputLayer.Paused,
            ["PopUpPanel"] = InputLayer.PopUp,
            [NoMovesPanel.PanelId] = InputLayer.PopUp,
            [ReplayPanel.PanelId] = InputLayer.PopUp,
            ["RatingPopUp"] = InputLayer.PopUp,
            [RatingCard.PanelId] = InputLayer.PopUp,
            ["TutorialPanel"] = InputLayer.PopUp,
            ["OptionsPanel"] = InputLayer.PopUp,
            ["ThemesPanel"] = InputLayer.PopUp,
            ["NoInternetPanel"] = InputLayer.PopUp,
            ["AppResumePanel"] = InputLayer.PopUp,
            ["Partner20MinutesPanel"] = InputLayer.PopUp,
            ["PlayCodePanel"] = InputLayer.PopUp,
            ["EditorPanel"] = InputLayer.PopUp,
            ["MyPuzzlesPanel"] = InputLayer.PopUp,
            [ConsentDialog.PanelId] = InputLayer.Consent,
            ["CookiePanel"] = InputLayer.Consent,
            [AdOverlay.PanelId] = InputLayer.Ad,
            ["CoffeeBreakPanel"] = InputLayer.Ad,
            ["LevelCompletePanel"] = InputLayer.Screen,
            ["LoadingPanel"] = InputLayer.Screen,
            ["BootLoadingPanel"] = InputLayer.Screen,
            ["PartnerBalancePanel"] = InputLayer.Screen,
        };
        // Both games build some panels under the same name, so the entry is overwritten instead of
        // added, which would throw on the second one.
        var found = new Dictionary<string, InputLayer>(StringComparer.Ordinal);
        void Collect(TestGame game)
        {
            foreach (var p in ShowHidable.Panels(game.Engine))
            {
                found[p.PanelName] = p.Layer;
            }
        }

        // Two starts are needed because the panels depend on the scene: this one covers the boot
        // and the menu, the next one a level. Collect runs before each game is disposed.
        using (var boot = new TestGame(args: ["--start-scene", "Boot"]))
        {
            boot.Frames(240); // through the boot to the menu, with the first run's consent dialog up
            Collect(boot);
        }

        using var dir = new TempFolder();
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdLoadSeconds": 0.1, "demoAdFailRate": 0 }""");
        using (var main = new TestGame(easy: Level, args: ["--level", "Easy:1", "--settings", dir.File("ads.json")]))
        {
            main.Frames(60); // the demo ad loaded
            main.TapButton("SkipButton"); // the rewarded ad's overlay, made when it shows
            main.Frames(40);
            // Shown only so that the card exists when the panels are collected; the test does not
            // answer it.
            RatingCard.Show(main.Engine, "https://store.example/marbletubes", _ => { });
            Collect(main);
        }

        foreach (var (name, layer) in expected)
        {
            Assert.True(found.TryGetValue(name, out var stated), $"no panel named {name}");
            Assert.True(layer == stated, $"{name} makes {stated}, not {layer}");
        }

        // The opposite direction: a panel missing from the list must be on the Screen layer. A new
        // panel on any other layer therefore has to be entered above, while a plain one needs no
        // entry.
        Assert.All(found.Where(p => !expected.ContainsKey(p.Key)), p => Assert.Equal(InputLayer.Screen, p.Value));
    }

    [Fact]
    public void The_menu_keys_wait_for_the_consent_dialog_to_be_answered()
    {
        using var game = new TestGame(args: ["--start-scene", "MainMenu"]);
        game.Frames(10);
        Assert.Equal("Menu", Flow(game));
        Loader.ShowFirstLayer();
        game.Frames(20);
        Assert.Equal("Consent", Flow(game));

        game.Press(Key.Enter);
        game.Frames(30);
        // Enter would open the mode panel in the menu, so its absence shows that the key stopped
        // at the dialog.
        Assert.False(MarbleTubes.Game.Screens.Menu.UIManager.Instance!.GameModePanel!.Showing);

        game.TapButton("ConsentAcceptAllButton");
        game.Frames(20);
        Assert.Equal("Menu", Flow(game));
        // The same key now works. Without this half the check above would also pass if Enter did
        // nothing at all.
        game.Press(Key.Enter);
        game.Frames(30);
        Assert.True(MarbleTubes.Game.Screens.Menu.UIManager.Instance!.GameModePanel!.Showing);
    }

    [Fact]
    public void The_win_leaves_the_board_keys_to_the_level_complete_panel()
    {
        // The first level is one move from won: the single 0 in tube 2 joins the three in tube 0.
        // The second level is there so that Continue has somewhere to go.
        using var game = new TestGame(easy: TestGame.LevelFile("0 0 0|1 1 1 1|0", "1 0|0 1|"), args: ["--level", "Easy:1"]);
        game.Frames(2);
        game.TapTube(2);
        game.TapTube(0);
        // Checked before the test runs any more frames, because the board keys must be shut off
        // from the win itself and not only once the panel has appeared.
        Assert.Equal("Complete", Flow(game));
        game.Frames(60);
        // R would restart the level and Escape would open the pause panel. The checks below look
        // for both: the level must still be "Over" and the pause panel hidden.
        game.Press(Key.R);
        game.Press(Key.Escape);
        game.Frames(30);
        Assert.Equal("Complete", Flow(game));
        Assert.Equal("Over", (string)game.Dump()["level"]!["state"]!);
        Assert.False(SharedUIManager.PausePanel!.Showing);

        game.TapButton("ContinueButton");
        game.Frames(60);
        Assert.Equal("Playing", Flow(game));
        Assert.Equal(2, (int)game.Dump()["level"]!["no"]!);
    }
}
