/*
 * Plays the first-run tutorial through a complete TestGame that was asked to open Easy level 1.
 * The tests follow the order a player meets: the introduction blocks the tubes, closing it starts
 * step 0, each handled tap moves one step on, and the win leads to the level that was asked for.
 * Progress is read from the game's dump, where the tutorial entry is null before the first step
 * and after the last. Tests that need particular steps put their own list in before closing the
 * introduction.
 */
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.InGame;
using MarbleTubes.Game.Screens.Onboarding;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Screens;

public sealed class TutorialTests
{
    /// <summary>
    /// Two small levels for the Easy list. The first of them is the board expected once the
    /// tutorial has been won.
    /// </summary>
    private static readonly string Chosen = TestGame.LevelFile("0 1|1 0|", "1 0|0 1|");

    private static TestGame FirstRun(List<Step>? steps = null)
    {
        var game = new TestGame(easy: Chosen, args: ["--level", "Easy:1"], firstRun: true);
        if (steps is not null)
        {
            // The steps are replaced while the introduction is still open, so step 0 is already
            // taken from the new list when it starts.
            game.Level._tutorial!.steps = steps;
        }

        return game;
    }

    /// <summary>
    /// Must come before any tap on a tube that is meant to count. The frames on both sides let the
    /// game run before and after the button is tapped.
    /// </summary>
    private static void CloseIntro(TestGame game)
    {
        game.Frames(20);
        game.TapButton("TutorialCloseButton");
        game.Frames(20);
    }

    [Fact]
    public void The_first_visit_plays_the_tutorial_and_clears_the_first_run_flag()
    {
        using var game = FirstRun();
        Assert.Equal(LevelManager.State.Tutorial, game.Level.CurrentState);
        // Reading 0 and not the default of -1 proves that the flag was written, not merely
        // missing.
        Assert.Equal(0, game.Engine.Prefs.GetInt("IsFirstTime", -1));
        Assert.Equal(1, game.Level.Level.No); // the chosen level is still the one recorded after the tutorial
        Assert.Equal(3, game.Level.Holders.Count);
    }

    [Fact]
    public void No_tube_reacts_before_the_introduction_is_closed()
    {
        using var game = FirstRun();
        game.Frames(20);
        game.TapTube(0);
        // The tap on tube 0 lifted nothing, and the step is still null, so it was not counted
        // either.
        Assert.False(game.Level.Holders[0].IsPending);
        Assert.Null((int?)game.Dump()["tutorial"]);
        CloseIntro(game);
        Assert.Equal(0, (int?)game.Dump()["tutorial"]);
    }

    [Fact]
    public void A_step_allows_only_its_tube_and_any_handled_tap_advances()
    {
        // Step 0 opens only tube 2, step 1 opens all tubes through an index of -1 and hides the
        // arrow, and step 2 opens only tube 0.
        var steps = new List<Step>
        {
            new() { showArrow = true, text = "here", holderIndex = 2, interactionIndex = 2 },
            new() { showArrow = false, interactionIndex = -1 },
            new() { showArrow = true, text = "last", holderIndex = 0, interactionIndex = 0 },
        };
        using var game = FirstRun(steps);
        CloseIntro(game);
        Assert.Equal([false, false, true], game.Level.Holders.Select(h => h.Interactable));

        game.TapTube(0); // not allowed: ignored, no step taken
        Assert.Equal(0, (int?)game.Dump()["tutorial"]);
        game.TapTube(2); // the empty tube with nothing lifted: nothing changes, still a step
        Assert.Equal(1, (int?)game.Dump()["tutorial"]);
        Assert.All(game.Level.Holders, h => Assert.True(h.Interactable));
        Assert.False(game.Level._tutorial!.tutorialArrow!.Showing);

        // Step 1 allows every tube, so tube 1 will do, and the tap leads to step 2.
        game.TapTube(1);
        Assert.Equal(2, (int?)game.Dump()["tutorial"]);
        game.TapTube(0); // the third handled tap: free play
        Assert.Null((int?)game.Dump()["tutorial"]);
        Assert.All(game.Level.Holders, h => Assert.True(h.Interactable));
    }

    [Fact]
    public void Winning_the_tutorial_celebrates_its_stars_keeps_nothing_and_then_opens_the_real_first_level()
    {
        using var game = FirstRun();
        CloseIntro(game);
        // Six taps make three moves: tube 0 to 2, 1 to 0, then 2 to 1. The order also has to suit
        // the tutorial's own steps, since a tap on a tube that is not allowed is ignored.
        foreach (var t in new[] { 0, 2, 1, 0, 2, 1 })
        {
            game.TapTube(t);
        }

        Assert.Equal(LevelManager.State.Over, game.Level.CurrentState);
        game.Frames(80);
        var won = game.Dump();
        Assert.Null((int?)won["tutorial"]);
        Assert.False(game.Level._tutorial!.tutorialArrow!.Showing); // the guide goes with the win
        Assert.Equal(3, (int?)won["level"]!["stars"]); // solved in its fewest moves, like a level at par
        Assert.Equal(GamePlayPanel.TutorialTitle, game.Engine.FindObjectOfType<LevelCompletePanel>()!._txtLevel!.Text);

        // The tutorial is not the first level: nothing of that level is marked.
        Assert.Equal(0, ResourceManager.GetCompletedLevel(new GameMode("Easy")));
        Assert.Equal(0, GamePrefs.Stars(new GameMode("Easy"), 1).Get());

        // Continue replaces the tutorial with the first board of the level list, under the
        // ordinary level title.
        game.TapButton("ContinueButton");
        game.Frames(60);
        Assert.Equal(LevelManager.State.Playing, game.Level.CurrentState);
        Assert.False(game.Level.IsTutorial);
        Assert.Equal(1, game.Level.Level.No);
        Assert.Equal("0 1|1 0|", game.Board);
        Assert.Equal("Level 1", game.Engine.FindObjectOfType<GamePlayPanel>()!._lvlTxt!.Text);
        Assert.Equal("Playing", (string?)game.Dump()["flow"]);
    }
}
