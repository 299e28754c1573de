using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Services.Ads;

/// <summary>The ads hear of play through the board's events, not from the board.</summary>
public sealed class AdsGameHooksTests
{
    [Fact]
    public void Every_lift_lower_and_drop_in_play_is_one_action_for_the_partner_ping_pacing()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 0 0 1|1 1 1 0||", "0|0"), args: ["--level", "Easy:1"]);
        game.Frames(2);
        var before = ManagerAds.PopupChecks;
        game.TapTube(0); // lift
        game.TapTube(0); // lower
        game.TapTube(0); // lift
        game.TapTube(2); // drop
        Assert.Equal(before + 4, ManagerAds.PopupChecks);
    }
}
