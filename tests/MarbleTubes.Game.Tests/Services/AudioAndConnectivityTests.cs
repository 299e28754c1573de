/*
 * Runs the sound and connectivity managers inside a ServiceBed that each test creates and steps by
 * hand. The sound test calls the static ManagerAudio and inspects the player it leaves in the
 * engine; the connectivity test changes the bed's network state and reads the menu flag from the
 * service dump. Both step one frame before they touch the services.
 */
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Platform;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services;

namespace MarbleTubes.Game.Tests.Services;

public sealed class AudioAndConnectivityTests
{
    [Fact]
    public void Sounds_play_only_with_the_game_sound_on_through_one_player_and_a_new_sound_cuts_the_last()
    {
        using var bed = new ServiceBed();
        bed.Frames(1);
        AudioManager.IsSoundEnable = false;
        ManagerAudio.PlaySound("pop");
        Assert.Null(bed.Engine.Find(ManagerAudio.SourceName)); // nothing played, no player made

        AudioManager.IsSoundEnable = true;
        ManagerAudio.PlaySound("pop");
        var player = ManagerAudio.MainSource;
        Assert.True(player.isPlaying);
        ManagerAudio.PlaySound("win");
        // An unknown name must change nothing: no third start is recorded and "win" stays the
        // current clip.
        ManagerAudio.PlaySound("no-such-sound");
        Assert.Equal(["pop", "win"], player.Started.Select(c => c.Name));
        Assert.Equal(2, player.StopCount); // each sound stops the one before it
        Assert.Equal("win", player.clip!.Name);
        Assert.Same(player, ManagerAudio.MainSource);
    }

    [Fact]
    public void The_no_internet_menu_shows_only_after_more_than_three_seconds_offline_and_hides_at_once()
    {
        using var bed = new ServiceBed();
        bed.Frames(1);
        bool Shown() => bed.Services()["noInternetMenu"]!.GetValue<bool>();

        bed.Network.Reachability = NetworkReachability.NotReachable;
        bed.Frames(180); // exactly 3.0 s of 1/60 s frames
        Assert.False(Shown());
        bed.Frames(1);
        Assert.True(Shown());

        // One reachable frame is enough to hide the menu, and it also resets the offline count, as
        // the next 180 frames prove.
        bed.Network.Reachability = NetworkReachability.ReachableViaCarrierDataNetwork;
        bed.Frames(1);
        Assert.False(Shown());

        bed.Network.Reachability = NetworkReachability.NotReachable;
        bed.Frames(180); // the count started again from 0
        Assert.False(Shown());
        bed.Frames(1);
        Assert.True(Shown());
    }
}
