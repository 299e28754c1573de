/*
 * Opens the game's panels one after another in one running TestGame per window size and measures
 * each from the game's dump. One test starts at the boot scene and answers the consent dialog to
 * get to the menu; the other starts inside a level and ends by winning it. Check does the
 * measuring for both, and RunUntil steps the game until a wanted button turns up. The steps depend
 * on their order, since each begins from whatever the previous one left on screen.
 */
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services.Ads;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Scenes;

namespace MarbleTubes.Tests;

/// <summary>
/// Every panel, dialog and overlay fits the window at every size the game supports: shrunk if it must
/// be, it keeps each of its buttons inside the viewport and clear of the banner's strip.
/// </summary>
public sealed class DialogFitTests
{
    public static TheoryData<string> Sizes() => ["540x960", "1080x1920", "2160x3840", "900x600", "1600x900", "1920x1080"];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_service_dialogs_and_pop_ups_keep_their_buttons_in_the_window(string size)
    {
        using var game = new TestGame(args: ["--size", size, "--start-scene", "Boot"]);
        RunUntil(game, () => LayoutChecks.Buttons(game.Dump()).Any(b => b.Name == "ConsentDenyAllButton"));
        game.TapButton("ConsentDenyAllButton");
        RunUntil(game, () => LayoutChecks.Buttons(game.Dump()).Any(b => b.Name == "PlayButton"));

        Check(game, size, "options", () => UI_Menu.Open(BootSceneBuilder.OptionsMenuName), "OptionsCloseButton");
        // The options panel must still be open here, because PrivacySettingsButton is tapped on
        // it; it is closed only after both checks.
        Check(game, size, "options with the privacy settings", () => game.TapButton("PrivacySettingsButton"), "ConsentSettingsButton");
        game.TapButton("OptionsCloseButton");
        // A null last argument skips the search for a named button and leaves only the position
        // checks.
        Check(game, size, "the review card", () => RatingCard.Show(game.Engine, "https://example.com/rate", _ => { }), null);
        game.Engine.Find(RatingCard.ObjectName)?.GetComponent<RatingCard>()?.OnClickClose();
        Check(game, size, "a confirmation", () => SharedUIManager.PopUpPanel!.ShowAsConfirmation("Restart level?", "Start again from the beginning?\nYour 12 moves will be lost.", null), null);
        SharedUIManager.PopUpPanel!.Hide(false, null);
        // The partner's pop-ups (the ones with buttons of their own) are switched on by their owner.
        foreach (var name in new[] { "Partner20MinutesPopUp", "PartnerBalancePopUp" })
        {
            var panel = game.Engine.Find(CoffeeBreak.ParentBannerName)!.Transform.Find(name)!.GameObject;
            Check(game, size, name, () => panel.SetActive(true), null);
            panel.SetActive(false);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_game_panels_keep_their_buttons_in_the_window(string size)
    {
        using var game = new TestGame(args: ["--size", size, "--level", "Easy:1"]);
        game.Frames(5);
        Check(game, size, "pause", () => game.Press(Key.Escape), "PauseCloseButton");
        game.Press(Key.Escape);
        game.Frames(30);
        // The panel is shown directly, without playing into a dead end, so the board behind it is
        // Easy:1 with no move made.
        Check(game, size, "no moves", () => game.Level._noMovesPanel!.Show(true, null), "NoMovesRestartButton");

        // The stuck board stays in view: the card's buttons keep off every tube.
        var stuck = game.Dump();
        foreach (var name in new[] { "NoMovesUndoButton", "NoMovesRestartButton" })
        {
            var r = LayoutChecks.Button(stuck, name);
            Assert.DoesNotContain(LayoutChecks.Tubes(stuck), t => LayoutChecks.Overlap(t, r));
        }

        game.Level._noMovesPanel!.Hide(true, null);
        game.Frames(30);

        // Easy:1 in its six moves, by the digit keys.
        foreach (var key in new[] { Key.Digit1, Key.Digit4, Key.Digit2, Key.Digit4, Key.Digit3, Key.Digit1, Key.Digit3, Key.Digit4, Key.Digit3, Key.Digit4, Key.Digit3, Key.Digit2 })
        {
            // Keys work in pairs, source tube then target, with Digit1 as the first tube: 1 to 4,
            // 2 to 4, 3 to 1, 3 to 4 twice, 3 to 2.
            game.Press(key);
            game.Frames(30);
        }

        RunUntil(game, () => LayoutChecks.Buttons(game.Dump()).Any(b => b.Name == "ContinueButton"));
        // Winning brings this panel up by itself, so the opening action is empty.
        Check(game, size, "level complete", () => { }, "MenuButton");
    }

    private static void Check(TestGame game, string size, string what, Action open, string? expected)
    {
        open();
        game.Frames(30);
        var dump = game.Dump();
        if (expected is not null)
        {
            Assert.Contains(LayoutChecks.Buttons(dump), b => b.Name == expected);
        }

        LayoutChecks.ButtonsInside(dump, $"{what} at {size}");
        var safe = game.Engine.Screen.SafeArea;
        // The banner's own button is left out, as it belongs to the strip the others must avoid.
        // Half a pixel is tolerated: with the safe area ending at 900, a button ending at 900.4
        // passes and one at 900.6 fails.
        foreach (var (name, r) in LayoutChecks.Buttons(dump).Where(b => b.Name != "AdBannerButton"))
        {
            Assert.True(r.Bottom <= safe.Bottom + 0.5f, $"{name} {r} reaches under the banner's strip ({safe.Bottom}), {what} at {size}");
        }
    }

    private static void RunUntil(TestGame game, Func<bool> done)
    {
        // At most 80 steps of 10 frames, 800 in all. The condition is tested before each step and
        // once more after the loop, so a change during the last ten frames still counts.
        for (var i = 0; i < 80 && !done(); i++)
        {
            game.Frames(10);
        }

        Assert.True(done(), "the game did not get there");
    }
}
