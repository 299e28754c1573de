/*
 * Plays short levels through the real scenes and checks what follows: panels, scene changes, the
 * clock and the buttons. Tests start a TestGame on the two tiny levels below, act by tapping
 * buttons or by calling the level manager, then run frames so that timers, animations and loads
 * can happen. What is asserted before the next Frames call is therefore the immediate effect, and
 * what comes after it is the settled one. IsFirstTime=0 is set throughout so that all of them
 * begin from the same state.
 */
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Screens;

/// <summary>Scene flow through the real screens on the headless backend.</summary>
public sealed class FlowTests
{
    /// <summary>
    /// Values run from the bottom of a tube to its top. Level 1 is won by moving the single 0 in
    /// tube 2 onto the three in tube 0. Level 2 needs three moves and is the last, so winning it
    /// ends the mode.
    /// </summary>
    private const string TwoLevels = """{"levels": [{"no": 1, "map": [{"values": [0, 0, 0]}, {"values": [1, 1, 1, 1]}, {"values": [0]}]}, {"no": 2, "map": [{"values": [1, 0]}, {"values": [0, 1]}, {"values": []}]}]}""";

    /// <summary>
    /// Fits level 1 only: the ball in tube 2 joins its colour in tube 0.
    /// </summary>
    private static void Win(TestGame game)
    {
        game.TapTube(2);
        game.TapTube(0);
    }

    /// <summary>
    /// Single demands exactly one match. A panel of a scene just left can still be listed until it
    /// is destroyed, so those are passed over, or the lookup would throw after a reload.
    /// </summary>
    private static ShowHidable Panel(TestGame game, string name) =>
        ShowHidable.Panels(game.Engine).Single(p => p.Name == name && !p.GameObject.IsDestroyPending);

    [Fact]
    public void A_win_shows_the_level_complete_panel_seven_tenths_of_a_second_later()
    {
        using var game = new TestGame(easy: TwoLevels, args: ["--level", "Easy:1", "--pref", "IsFirstTime=0"]);
        game.Frames(2);
        Win(game);
        var panel = Panel(game, "LevelCompletePanel");
        var frames = 0;
        // One frame at a time, to learn the exact frame on which the panel appears. The limit of
        // 120 turns a panel that never shows into a failed range check.
        while (!panel.Showing && frames < 120)
        {
            game.Frames(1);
            frames++;
        }

        Assert.InRange(frames, 41, 44); // 0.7 s at 60 frames a second
        Assert.Single(game.Engine.Objects, o => o.Name == "WinEffect");
    }

    [Fact]
    public void Continue_loads_the_next_level_and_the_last_level_ends_the_mode_with_a_pop_up()
    {
        // The flow, not the ads: no demo ad ever loads here, so none covers the pop-up.
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("no-ads.json"), """{ "demoAdFailRate": 1 }""");
        using var game = new TestGame(easy: TwoLevels, args: ["--level", "Easy:1", "--pref", "IsFirstTime=0", "--settings", dir.File("no-ads.json")]);
        game.Frames(2);
        Win(game);
        // Well past the 42 frames of delay, leaving time for the panel to finish its own animation
        // before its button is tapped.
        game.Frames(80);
        Assert.Equal(ShowState.Show, Panel(game, "LevelCompletePanel").CurrentShowState);
        game.TapButton("ContinueButton");
        Assert.False(SharedUIManager.LoadingPanel!.Showing); // between levels no cover: the next board comes with the next frame
        Assert.Equal(2, game.Level.Level.No);
        game.Frames(60);
        Assert.Equal("Main", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(2, game.Level.Level.No);
        Assert.Contains(game.Lines, l => l.Message == "MANAGER ADS INTER");

        // Level 2 is the last: continue shows the end of the mode, and its button goes to the menu.
        foreach (var t in new[] { 0, 2, 1, 0, 1, 2 })
        {
            // The taps form three moves on 1 0|0 1| and an empty tube. From 0 to 2 puts the 0 in
            // the empty tube, from 1 to 0 joins the two 1s, and from 1 to 2 joins the two 0s. Each
            // colour then has a tube to itself.
            game.Level.OnClickHolder(game.Level.Holders[t]);
        }

        Assert.Equal(LevelManager.State.Over, game.Level.CurrentState);
        game.Frames(80);
        game.TapButton("ContinueButton");
        game.Frames(30);
        var popup = game.Dump()["popup"]!;
        Assert.Equal("Congratulations!", (string?)popup["title"]);
        Assert.Equal("You have successfully Completed this Game Mode", (string?)popup["message"]);
        game.TapButton("PopUpButton0");
        game.Frames(90);
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);
        // The finished level is stored before the menu returns, so the mode counts as complete up
        // to level 2.
        Assert.Equal(2, game.Engine.Prefs.GetInt("Easy_Level_Complete"));
    }

    [Fact]
    public void Restart_reloads_the_same_level_without_the_loading_panel()
    {
        using var game = new TestGame(easy: TwoLevels, args: ["--level", "Easy:2", "--pref", "IsFirstTime=0"]);
        game.Frames(2);
        // One move is made first, so that the board differs from its start and the undo stack has
        // something in it. Otherwise the checks after the restart would pass without one.
        game.Level.OnClickHolder(game.Level.Holders[0]);
        game.Level.OnClickHolder(game.Level.Holders[2]);
        game.TapButton("RestartButton");
        Assert.False(SharedUIManager.LoadingPanel!.Showing);
        game.Frames(1);
        Assert.Equal("1 0|0 1|", game.Board);
        Assert.False(game.Level.HaveUndo);
    }

    [Fact]
    public void Pause_stops_the_game_clock_and_both_ways_out_restart_it()
    {
        using var game = new TestGame(easy: TwoLevels, args: ["--level", "Easy:1", "--pref", "IsFirstTime=0"]);
        game.Frames(2);
        game.TapButton("PauseButton");
        Assert.Equal(0f, game.Engine.Time.TimeScale);
        var before = game.Engine.Time.Time;
        game.Frames(30);
        // Exact equality is right here: with a time scale of 0 the thirty frames add nothing to
        // the game clock.
        Assert.Equal(before, game.Engine.Time.Time);
        Assert.Equal(ShowState.Show, SharedUIManager.PausePanel!.CurrentShowState); // it animates on real time
        Assert.Equal(1f, SharedUIManager.PausePanel.GetComponent<UiElement>()!.Alpha);

        game.TapButton("PauseCloseButton");
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        game.Frames(30);
        Assert.False(SharedUIManager.PausePanel!.Showing);

        game.TapButton("PauseButton");
        game.Frames(30);
        game.TapButton("PauseMenuButton");
        // Checked straight after the tap, before any frame runs: the clock must be going again
        // before the menu scene takes over, not as a result of loading it.
        Assert.Equal(1f, game.Engine.Time.TimeScale);
        Assert.Contains(game.Lines, l => l.Message == "Go to menu");
        game.Frames(90);
        Assert.Equal("MainMenu", game.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void The_undo_button_follows_the_undo_stack_every_frame()
    {
        using var game = new TestGame(easy: TwoLevels, args: ["--level", "Easy:2", "--pref", "IsFirstTime=0"]);
        game.Frames(2);
        Assert.False(game.Button("UndoButton").Interactable);
        game.Level.OnClickHolder(game.Level.Holders[0]);
        game.Level.OnClickHolder(game.Level.Holders[2]);
        // The button is brought up to date during a frame and not by the move itself, so one frame
        // must pass before its state is read.
        game.Frames(1);
        Assert.True(game.Button("UndoButton").Interactable);
        game.TapButton("UndoButton");
        game.Frames(1);
        Assert.False(game.Button("UndoButton").Interactable);
    }

    [Theory]
    [InlineData("Easy:1", true)]
    [InlineData("Easy:2", false)]
    [InlineData("Normal:1", false)]
    public void The_first_easy_level_shows_the_how_to_hint(string level, bool shown)
    {
        // All three files are supplied, so that Normal:1 has a level to open and the missing hint
        // is down to the mode, not to a missing board.
        using var game = new TestGame(easy: TwoLevels, normal: TwoLevels, hard: TwoLevels, args: ["--level", level, "--pref", "IsFirstTime=0"]);
        game.Frames(2);
        Assert.Equal(shown, game.Engine.Find("TutorialHint") is not null);
        // Takes the last character of the argument, so "Easy:2" expects "Level 2". This works for
        // level numbers of one digit only.
        Assert.Equal("Level " + level[^1], game.Engine.Find("LevelTitle")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_singleton_in_a_scene_loaded_twice_keeps_its_first_instance()
    {
        using var game = new TestGame(easy: TwoLevels, args: ["--level", "Easy:1", "--pref", "IsFirstTime=0"]);
        var first = SharedUIManager.Instance;
        var catalogue = ResourceManager.Instance;
        game.Engine.Scenes.LoadScene("Main");
        game.Frames(2);
        game.Engine.Scenes.LoadScene("Main");
        game.Frames(2);
        // Each load builds the scene's objects again, so a second copy appears and has to give
        // way. The same reference shows that the first one stayed, and the count by name shows
        // that the copy is gone.
        Assert.Same(first, SharedUIManager.Instance);
        Assert.Same(catalogue, ResourceManager.Instance);
        Assert.Single(game.Engine.Objects, o => o.Name == "SharedUIManager");
    }
}
