/*
 * Checks when the rating dialog may appear, that it comes at most once a run, that stray taps
 * can't answer it, and that its buttons keep clear of the title's. Most tests build a game with
 * Game, which sets the number of games won and keeps ads from loading, then step frames and look
 * the dialog up in the dump through Panel. RunUntil covers waits of unknown length and fails the
 * test if the state isn't reached. The dialog and the game count are static, so one game has to be
 * disposed before the next is built. The last test covers the sound switch shared by the pause
 * panel and the board.
 */
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Screens;

/// <summary>When and where the one rating dialog may come, in the real game on the fixed clock, ads kept from loading.</summary>
public sealed class RatingPromptTests
{
    /// <summary>
    /// Level 1 is won by one pour from tube 2 to tube 0. Level 2 starts unsolved, so the game stays
    /// in play there after the continue.
    /// </summary>
    private const string TwoLevels = """{"levels": [{"no": 1, "map": [{"values": [0, 0, 0]}, {"values": [1, 1, 1, 1]}, {"values": [0]}]}, {"no": 2, "map": [{"values": [1, 0]}, {"values": [0, 1]}, {"values": []}]}]}""";

    /// <summary>
    /// The buttons of both prompts, invitation and review; the layout test uses the names to
    /// separate the dialog's buttons from the title's.
    /// </summary>
    private static readonly string[] DialogButtons = ["RateButton", "LaterButton", "ReviewYesButton", "ReviewNoButton"];

    private static TestGame Game(TempFolder dir, int gamesWon, params string[] args)
    {
        // A load time of 100000 seconds is far longer than any test runs, so no ad becomes ready
        // and gets between the taps.
        File.WriteAllText(dir.File("slow-ads.json"), """{ "demoAdLoadSeconds": 100000 }""");
        return new TestGame(easy: TwoLevels, args: [.. args, "--settings", dir.File("slow-ads.json"), "--pref", $"TOTAL_GAME_COUNT={gamesWon}"]);
    }

    /// <summary>
    /// Gives null both for a panel that isn't listed and for one that is listed but hidden, so a
    /// null check means "not on screen".
    /// </summary>
    private static JsonNode? Panel(TestGame game, string name) =>
        game.Dump()["panels"]!.AsArray().FirstOrDefault(p => (string?)p!["name"] == name && p["showing"]!.GetValue<bool>());

    /// <summary>
    /// The condition is tested before each frame, so nothing is stepped if it already holds. It is
    /// evaluated once more after the loop, and therefore must not have side effects.
    /// </summary>
    private static void RunUntil(TestGame game, Func<bool> done, int maxFrames)
    {
        for (var i = 0; i < maxFrames && !done(); i++)
        {
            game.Frames(1);
        }

        Assert.True(done(), "the game never got there");
    }

    [Theory]
    [InlineData("MainMenu", 10, true)]
    [InlineData("Main", 10, false)] // a level: never breaks into play
    [InlineData("MainMenu", 3, false)] // not due yet
    public void The_invitation_comes_only_on_the_title_a_run_starts_on(string scene, int gamesWon, bool offered)
    {
        using var game = new TestGame(easy: TwoLevels, args: ["--start-scene", scene, "--pref", $"TOTAL_GAME_COUNT={gamesWon}"]);
        game.Frames(30);
        Assert.Equal(offered, Panel(game, "RatingPopUp") is not null);
        Assert.False(game.Engine.Prefs.HasKey("Rated"));
    }

    [Fact]
    public void With_the_invitation_due_a_level_won_and_continued_with_double_taps_shows_none_and_opens_no_store_page_nor_does_the_title_it_returns_to()
    {
        using var dir = new TempFolder();
        using var game = Game(dir, gamesWon: 10, "--level", "Easy:1");
        game.Frames(30);
        Assert.Null(Panel(game, "RatingPopUp"));
        game.TapTube(2);
        game.TapTube(0);
        // Waits for the state Show and not just for the panel to be up, so the opening animation
        // is over before the button is read and tapped.
        RunUntil(game, () => (string?)Panel(game, "LevelCompletePanel")?["state"] == "Show", 200);
        // The invitation is due by its count, so its absence from here on must come from where the
        // player is and not from the number of games.
        Assert.True(RatingPopUp.Available);

        // Continue twice, as an impatient player does, and keep tapping where it was.
        var rect = game.Dump()["buttons"]!.AsArray().Last(b => (string?)b!["name"] == "ContinueButton")!["rect"]!.AsArray();
        // The rect is x, y, width and height, so this is the button's centre. It is worked out
        // once, because the later taps must land on the same spot after the button has gone.
        var where = new System.Numerics.Vector2((float)((double)rect[0]! + ((double)rect[2]! / 2)), (float)((double)rect[1]! + ((double)rect[3]! / 2)));
        for (var i = 0; i < 6; i++)
        {
            game.Tap(where);
            game.Frames(4);
            Assert.Null(Panel(game, "RatingPopUp"));
        }

        // The level number can change while the loading panel still covers the screen, so both
        // conditions are needed.
        RunUntil(game, () => game.Level.Level.No == 2 && Panel(game, "LoadingPanel") is null, 300);
        game.Frames(60);
        Assert.Null(Panel(game, "RatingPopUp"));

        // Back on the title in the same run: a return, not the run's start.
        game.TapButton("PauseButton");
        game.Frames(30);
        game.TapButton("PauseMenuButton");
        RunUntil(game, () => (string?)game.Dump()["scene"] == "MainMenu" && Panel(game, "LoadingPanel") is null, 300);
        game.Frames(60);
        Assert.Null(Panel(game, "RatingPopUp"));
        // Even with the count still due, a title reached by returning from a level can't offer the
        // invitation.
        Assert.False(SharedUIManager.RatingPopUp!.CanOffer);
        Assert.False(game.Engine.Prefs.HasKey("Rated"));
        Assert.Empty(game.Engine.Platform.OpenedUrls);
        Assert.DoesNotContain(game.Lines, l => l.Message.StartsWith("open url:", StringComparison.Ordinal));
    }

    [Fact]
    public void At_the_start_of_a_run_the_invitation_waits_for_the_consent_question_and_holds_its_buttons_back()
    {
        using var dir = new TempFolder();
        using var game = Game(dir, gamesWon: 10, "--start-scene", "Boot");
        // Both conditions together give the moment when the title is already there with the
        // consent question on top, which is when the invitation has to wait.
        RunUntil(game, () => (bool)game.Dump()["services"]!["consentDialog"]! && (string?)game.Dump()["scene"] == "MainMenu", 600);
        game.Frames(60);
        Assert.Null(Panel(game, "RatingPopUp"));
        game.TapButton("ConsentAcceptAllButton");
        RunUntil(game, () => Panel(game, "RatingPopUp") is not null, 60);
        Assert.False(game.Button("RateButton").Interactable);
        // This tap falls in the time when the button is held back, and must leave no rating
        // behind. After 31 more frames the same tap counts.
        game.TapButton("RateButton");
        Assert.False(game.Engine.Prefs.HasKey("Rated"));
        game.Frames(31);
        Assert.True(game.Button("RateButton").Interactable);
        Assert.Throws<InvalidOperationException>(() => game.Button("ReviewYesButton")); // the invitation's own buttons only
        game.TapButton("RateButton");
        Assert.True(RatingButton.Rated);
    }

    [Fact]
    public void One_prompt_a_run_whichever_comes_first()
    {
        // The block form of using ends the first game before the second starts, so the two runs
        // don't share the static dialog.
        using (var dir = new TempFolder())
        using (var game = Game(dir, gamesWon: 10, "--start-scene", "MainMenu"))
        {
            game.Frames(5);
            var dialog = SharedUIManager.RatingPopUp!;
            Assert.Equal(RatingPrompt.Invitation, dialog.Prompt);
            Assert.NotNull(Panel(game, "RatingPopUp"));
            game.Frames(30);
            game.TapButton("LaterButton");
            game.Frames(30);
            // The invitation has used up this run's prompt, so a review is refused even though the
            // player only chose "later".
            Assert.False(dialog.TryOfferReview(null, null));
            Assert.Null(Panel(game, "RatingPopUp"));
        }

        using (var dir = new TempFolder())
        using (var game = Game(dir, gamesWon: 0, "--start-scene", "MainMenu"))
        {
            game.Frames(5);
            var dialog = SharedUIManager.RatingPopUp!;
            Assert.Null(Panel(game, "RatingPopUp"));
            var answered = false;
            Assert.True(dialog.TryOfferReview(null, () => answered = true));
            game.Frames(30);
            game.TapButton("ReviewNoButton");
            Assert.True(answered);
            // Makes the invitation due by count, so that the refusal below can only come from the
            // review already shown in this run.
            MarbleTubes.Game.Flow.GameManager.TOTAL_GAME_COUNT = 100;
            game.Frames(30);
            Assert.False(dialog.TryOfferInvitation());
        }
    }

    [Fact]
    public void The_first_invitation_comes_at_the_start_of_the_fifth_run_after_four_runs_with_a_win()
    {
        using var dir = new TempFolder();
        var data = dir.File("data");
        // The threshold of a fresh install is 3 and the count has to exceed it. Four runs that
        // each add one give 4, so the invitation is first due at a start in run five.
        for (var run = 1; run <= 4; run++)
        {
            using var game = new TestGame(easy: TestGame.LevelFile("0 0 0|1 1 1 1|0", "0 0 0|1 1 1 1|0"), args: ["--level", "Easy:1"], dataDir: data);
            for (var win = 0; win < 2; win++) // two wins a run count once
            {
                game.Frames(30);
                game.TapTube(2);
                game.TapTube(0);
                RunUntil(game, () => (string?)Panel(game, "LevelCompletePanel")?["state"] == "Show", 200);
                // The first win goes on to level 2, which is won as well; the second returns to
                // the menu, where the count has still risen by just one.
                game.TapButton(win == 0 ? "ContinueButton" : "MenuButton");
            }

            game.Frames(5);
            Assert.Equal(run, MarbleTubes.Game.Flow.GameManager.TOTAL_GAME_COUNT);
            // After the fourth run the count is already high enough, but the run started in a
            // level, so its title must stay quiet.
            Assert.Null(Panel(game, "RatingPopUp"));
        }

        using var fifth = new TestGame(args: ["--start-scene", "MainMenu"], dataDir: data);
        fifth.Frames(30);
        Assert.NotNull(Panel(fifth, "RatingPopUp"));
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1080x1920")]
    [InlineData("1600x900")]
    [InlineData("1920x1080")]
    [InlineData("900x600")]
    public void Neither_prompt_puts_a_button_where_the_title_has_one_banner_strip_or_not(string size)
    {
        foreach (var review in new[] { false, true })
        {
            foreach (var banner in new[] { false, true })
            {
                using var dir = new TempFolder();
                // The review case uses a count of 0, as a due invitation would take the run's one
                // prompt. The stored Easy progress puts ContinueLevelButton on the title, so there
                // is a button to collide with.
                using var game = Game(dir, gamesWon: review ? 0 : 10, "--start-scene", "MainMenu", "--size", size, "--pref", "Last_Mode=Easy", "--pref", "Easy_Level_Complete=1");
                if (banner)
                {
                    new DesktopAdNetwork(game.Engine, 1, 0, 1, 1).CreateBanner("strip", BannerPosition.BottomCenter); // only its strip, kept before the service starts
                }

                game.Frames(2);
                if (review)
                {
                    Assert.True(SharedUIManager.RatingPopUp!.TryOfferReview(null, null));
                }

                game.Frames(30);
                Assert.NotNull(Panel(game, "RatingPopUp"));
                var buttons = game.Dump()["buttons"]!.AsArray().Select(b => ((string)b!["name"]!, Rect(b["rect"]!))).ToList();
                var dialog = buttons.Where(b => DialogButtons.Contains(b.Item1)).ToList();
                // The title's buttons stay in the dump while the dialog is up, which is what
                // allows the two sets to be compared.
                var title = buttons.Where(b => !DialogButtons.Contains(b.Item1)).ToList();
                Assert.Equal(2, dialog.Count);
                Assert.Contains(title, b => b.Item1 == "ContinueLevelButton");
                foreach (var (name, r) in dialog)
                {
                    foreach (var (under, u) in title)
                    {
                        // Two rectangles overlap when each starts before the other ends on both
                        // axes. The comparisons are strict, so touching edges pass: with x ranges
                        // 0 to 100 and 100 to 200, 100 < 100 is false.
                        Assert.False(r.X < u.Right && u.X < r.Right && r.Y < u.Bottom && u.Y < r.Bottom, $"{name} {r} lies on the title's {under} {u} at {size} (banner {banner})");
                    }
                }
            }
        }
    }

    private static Rect Rect(JsonNode n)
    {
        var a = n.AsArray();
        return new Rect((float)a[0]!, (float)a[1]!, (float)a[2]!, (float)a[3]!);
    }

    [Fact]
    public void The_pause_panel_the_speaker_and_the_board_share_one_sound_switch()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1|", "0|0"));
        game.Frames(2);
        Assert.True(game.Dump()["sound"]!.GetValue<bool>());
        // Changed while the pause button is hidden, so the button has to pick up the current value
        // when its panel opens.
        AudioManager.IsSoundEnable = false; // as the menu's speaker or the options' switch would, while the pause panel is hidden

        game.TapButton("PauseButton");
        game.Frames(20);
        var pauseSound = game.Button("PauseSoundButton").GetComponent<SoundButton>()!;
        // Index 1 is the picture for sound off and 0 the one for sound on, as the taps below
        // confirm.
        Assert.Equal(1, pauseSound.ShownIndex);
        game.TapButton("PauseSoundButton");
        Assert.True(game.Dump()["sound"]!.GetValue<bool>());
        Assert.Equal(0, pauseSound.ShownIndex);
        game.TapButton("PauseSoundButton");
        Assert.False(game.Dump()["sound"]!.GetValue<bool>());
        game.TapButton("PauseCloseButton");
        game.Frames(20);

        // Drops the sounds recorded so far, so the empty list at the end speaks for the board tap
        // alone. The pending value 0 is the tapped tube's index and proves that the tap did
        // register.
        game.Engine.Audio.Recorded!.Clear();
        game.TapTube(0);
        Assert.Equal(0, (int)game.Dump()["level"]!["pending"]!);
        Assert.Empty(game.Engine.Audio.Recorded);
    }
}
