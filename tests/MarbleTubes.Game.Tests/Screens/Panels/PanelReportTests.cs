/*
 * Checks that the dump's panel list follows what is on screen, from the consent question and
 * service screens to a full-screen ad. Each test brings a panel up by its own trigger (a service,
 * the network state, a static menu object or a button), reads the list through Showing, then takes
 * the panel down and reads it again. The service tests run on a ServiceBed, while the ad test uses
 * a whole game with its own ad settings.
 */
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Platform.Ads;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Tests.Services;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Screens.Panels;

/// <summary>Every dialog, menu and overlay is reported in the dump's panels under its stable name, showing exactly while it is up.</summary>
public sealed class PanelReportTests
{
    /// <summary>
    /// Has three answers: null when no entry has the name, otherwise that entry's flag. If a name
    /// occurs more than once, the last entry counts.
    /// </summary>
    private static bool? Showing(System.Text.Json.Nodes.JsonObject dump, string name) =>
        dump["panels"]!.AsArray().LastOrDefault(p => (string?)p!["name"] == name)?["showing"]!.GetValue<bool>();

    [Fact]
    public void The_consent_dialog_is_the_ConsentPanel_while_it_asks()
    {
        using var bed = new ServiceBed(desktopServices: true);
        bed.RunUntil(() => bed.Services()["consentDialog"]!.GetValue<bool>(), 400);
        Assert.True(Showing(bed.Dump(), ConsentDialog.PanelId));
        bed.Tap("ConsentDenyAllButton");
        // Accepts both null and false, so the dialog may be hidden or gone from the list.
        Assert.NotEqual(true, Showing(bed.Dump(), ConsentDialog.PanelId));
    }

    [Theory]
    [InlineData("NoInternetPanel")]
    [InlineData("AppResumePanel")]
    [InlineData("OptionsPanel")]
    public void Service_screens_switched_by_their_owners_are_reported_as_they_come_and_go(string panel)
    {
        using var bed = new ServiceBed();
        bed.RunTo(160);
        Assert.Equal(false, Showing(bed.Dump(), panel));
        switch (panel)
        {
            case "NoInternetPanel":
                bed.Network.Reachability = NetworkReachability.NotReachable;
                // The loss of the network is noticed some time later, hence the long wait; its
                // return must show within the single frame after the switch.
                bed.Frames(200);
                Assert.Equal(true, Showing(bed.Dump(), panel));
                bed.Network.Reachability = NetworkReachability.ReachableViaLocalAreaNetwork;
                break;
            case "AppResumePanel":
                Loader.menuAppResumeStatic!.SetActive(true);
                Assert.Equal(true, Showing(bed.Dump(), panel));
                Loader.menuAppResumeStatic!.SetActive(false);
                break;
            default:
                UI_Menu.Open(MarbleTubes.Scenes.BootSceneBuilder.OptionsMenuName);
                Assert.Equal(true, Showing(bed.Dump(), panel));
                bed.Tap("OptionsCloseButton");
                break;
        }

        bed.Frames(1);
        Assert.Equal(false, Showing(bed.Dump(), panel));
    }

    [Fact]
    public void A_full_screen_ad_is_the_AdOverlayPanel_while_it_is_on_screen()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("ads.json"), """{ "demoAdFailRate": 0, "demoAdLoadSeconds": 1, "demoAdSeconds": 2 }""");
        using var game = new TestGame(args: ["--level", "Easy:1", "--settings", dir.File("ads.json")]);
        game.Frames(100);
        // Null, not false: the overlay has no entry until an ad is up. The 100 frames before it
        // cover the one-second load at 60 frames a second.
        Assert.Null(Showing(game.Dump(), AdOverlay.PanelId));
        game.TapButton("SkipButton");
        game.Frames(1);
        Assert.Equal(true, Showing(game.Dump(), AdOverlay.PanelId));
        // Three seconds outlast the two-second ad, after which its close button is tapped.
        game.Frames(3 * 60);
        game.TapButton(AdOverlay.CloseButtonName);
        game.Frames(1);
        Assert.Null(Showing(game.Dump(), AdOverlay.PanelId));
    }
}
