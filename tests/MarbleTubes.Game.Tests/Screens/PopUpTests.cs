/*
 * Checks the shared pop-up dialog and the rules for inviting the player to rate the game. Each
 * test starts a game with one level, which sets up the static SharedUIManager panels, then works
 * on those panels directly or by tapping their buttons. The rating tests set the stored counters
 * as preferences and read the static Available and Rated values, so they depend on the game that
 * is currently running.
 */
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Screens;

public sealed class PopUpTests
{
    private static readonly string OneLevel = TestGame.LevelFile("0 1|1 0|");

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_model_shows_exactly_its_buttons(int count)
    {
        using var game = new TestGame(easy: OneLevel);
        var popUp = SharedUIManager.PopUpPanel!;
        popUp.MViewModel = new PopUpPanel.ViewModel("T", "M", Enumerable.Range(0, count).Select(i => new PopUpPanel.Button($"B{i}", null)).ToArray());
        // The button objects outnumber some models, so the active ones are counted rather than the
        // list's length.
        Assert.Equal(count, popUp._buttons.Count(b => b.GameObject.ActiveSelf));
    }

    [Fact]
    public void Too_many_buttons_change_nothing()
    {
        using var game = new TestGame(easy: OneLevel);
        var popUp = SharedUIManager.PopUpPanel!;
        popUp.MViewModel = new PopUpPanel.ViewModel("Before", "", [new PopUpPanel.Button("x", null)]);
        var e = Assert.Throws<InvalidOperationException>(() =>
            popUp.MViewModel = new PopUpPanel.ViewModel("After", "", [new("a", null), new("b", null), new("c", null)]));
        Assert.Equal("Too Many Buttons", e.Message);
        // The refusal has to come before anything is written: both the stored model and the text
        // on screen still belong to the old one.
        Assert.Equal("Before", popUp.MViewModel.Title);
        Assert.Equal("Before", popUp._titleTxt!.Text);
    }

    [Theory]
    [InlineData("PopUpButton0", false)]
    [InlineData("PopUpButton1", true)]
    public void A_confirmation_hides_first_then_answers_and_restarts_the_clock(string button, bool answer)
    {
        using var game = new TestGame(easy: OneLevel);
        var popUp = SharedUIManager.PopUpPanel!;
        var events = new List<string>();
        // Game time is stopped as it would be in a pause. The dialog must still open and take a
        // tap, and answering sets the scale back to 1.
        game.Engine.Time.TimeScale = 0;
        popUp.ShowAsConfirmation("Sure?", "", v => events.Add($"answer {v} while {popUp.CurrentShowState}"));
        game.Frames(30);
        game.TapButton(button);
        // Button 0 answers false and button 1 true. The state recorded inside the callback shows
        // that the hide had started but not finished when the answer came.
        Assert.Equal([$"answer {answer} while HideAnimation"], events);
        Assert.Equal(1f, game.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_information_pop_up_has_one_button_with_an_empty_label()
    {
        using var game = new TestGame(easy: OneLevel);
        var popUp = SharedUIManager.PopUpPanel!;
        var closed = 0;
        popUp.ShowAsInfo("Hello", "World", () => closed++);
        Assert.Single(popUp._buttons, b => b.GameObject.ActiveSelf);
        Assert.Equal("", popUp.MViewModel.Buttons[0].Title);
        game.Frames(30);
        game.TapButton("PopUpButton0");
        Assert.Equal(1, closed);
    }

    [Theory]
    [InlineData(3, 3, false, false)] // a fresh install waits for more than three games
    [InlineData(4, 3, false, true)]
    [InlineData(60, 60, false, false)] // "later" pressed at 10 moved the threshold to 60
    [InlineData(61, 60, false, true)]
    [InlineData(100, 3, true, false)] // rated: never again
    public void The_rating_invitation_follows_the_game_count(int games, int threshold, bool rated, bool available)
    {
        using var game = new TestGame(easy: OneLevel, args: ["--pref", $"TOTAL_GAME_COUNT={games}", "--pref", $"Rating_NEXT_MIN_COUNT={threshold}", "--pref", $"Rated={(rated ? 1 : 0)}"]);
        // The count must be greater than the threshold, not equal to it: 3 against 3 is not
        // enough, 4 is. A rated game refuses even at 100 against 3.
        Assert.Equal(available, RatingPopUp.Available);
    }

    [Fact]
    public void Later_postpones_by_fifty_games_and_rating_opens_the_store_page_once_for_good()
    {
        using var game = new TestGame(easy: OneLevel, args: ["--pref", "TOTAL_GAME_COUNT=10"]);
        var rating = SharedUIManager.RatingPopUp!;
        rating.Show(false, null);
        rating.OnClickLater();
        // The new threshold counts from the games played so far: 10 + 50 = 60.
        Assert.Equal(60, RatingPopUp.NEXT_MIN_COUNT);

        RatingButton.StorePageUrl = "https://store.example.com/marbletubes";
        RatingButton.OpenUrl(game.Engine);
        Assert.True(RatingButton.Rated);
        Assert.Equal(["https://store.example.com/marbletubes"], game.Engine.Platform.OpenedUrls);
        // 1000 is far beyond the threshold of 60, so it is the rated flag that keeps the
        // invitation away here.
        MarbleTubes.Game.Flow.GameManager.TOTAL_GAME_COUNT = 1000;
        Assert.False(RatingPopUp.Available);
    }
}
