/*
 * Tests stored settings and background music at three depths. Two tables call the preference rules
 * and the slider arithmetic directly, the reset test drives the options menu inside a ServiceBed,
 * and the music tests run a TestGame, where state moves on only when frames are run. The music is
 * read either from a JSON dump or from the MusicPlayer itself, so the order is act, run frames,
 * then read.
 */
using System.Text.Json.Nodes;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Menus;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Tests.Services;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Looks;

/// <summary>The settings people expect: kept, checked from the command line, and the music that follows them.</summary>
public sealed class OptionsAndMusicTests
{
    /// <summary>
    /// The columns are key, text as typed, and whether it is taken. The pairs sit on either side of
    /// a limit: a switch refuses 2, a volume refuses 101 and -1, a count refuses -3 and anything
    /// that is not a number.
    /// </summary>
    public static TheoryData<string, string, bool> Given() => new()
    {
        { "ReducedMotion", "1", true },
        { "ReducedMotion", "2", false },
        { "SoundVolume", "40", true },
        { "SoundVolume", "101", false },
        { "MusicVolume", "-1", false },
        { "Music", "0", true },
        { "Theme", "night", true },
        { "Stats_Easy_Moves", "12", true },
        { "Stats_Easy_Moves", "-3", false },
        { "Stats_Daily_BestStreak", "x", false },
    };

    [Theory]
    [MemberData(nameof(Given))]
    public void The_new_keys_take_only_values_of_their_type_and_range(string key, string text, bool taken)
    {
        // The same flag is checked twice because a refusal must come with a reason and an accepted
        // value must leave the problem text empty.
        Assert.Equal(taken, PrefRules.TryRead(key, text, out _, out var problem));
        Assert.Equal(taken, problem.Length == 0);
    }

    /// <summary>
    /// The figures fit a track that starts 16 inside each end of the rectangle, from 116 to 284. So
    /// 200 gives 84/168, or 50, and 150 gives 34/168, about 20.2, which becomes 20. Pointers beyond
    /// the track are held to 0 and 100.
    /// </summary>
    [Theory]
    [InlineData(100, 0)]
    [InlineData(116, 0)]
    [InlineData(150, 20)]
    [InlineData(200, 50)]
    [InlineData(284, 100)]
    [InlineData(400, 100)]
    public void A_volume_slider_takes_the_step_under_the_pointer(float x, int volume) =>
        Assert.Equal(volume, VolumeSlider.ValueAt(new MarbleTubes.Engine.Graphics.Rect(100, 0, 200, 44), 1, x));

    [Fact]
    public void Reset_asks_twice_then_erases_what_play_earned_and_keeps_the_settings()
    {
        using var bed = new ServiceBed();
        bed.RunTo(160);
        var prefs = bed.Engine.Prefs;
        prefs.SetInt("Easy_Level_Complete", 4);
        prefs.SetInt("Easy_Level_2_Stars", 3);
        prefs.SetInt("Daily_2026-12-24_Stars", 2);
        prefs.SetInt("Daily_Streak", 3);
        prefs.SetInt("Stats_Easy_Moves", 40);
        prefs.SetInt("ReducedMotion", 1);
        prefs.SetString("Theme", "night");
        UI_Menu.Open(MarbleTubes.Scenes.BootSceneBuilder.OptionsMenuName);
        var options = (UI_Options)UI_Menu.GetMenu(MarbleTubes.Scenes.BootSceneBuilder.OptionsMenuName)!;
        var labels = new List<string>();
        for (var tap = 0; tap < 3; tap++)
        {
            // The label is read before the tap, so the list holds what the player saw when
            // deciding. The progress key is still 4 before the third tap, which proves that the
            // first two only ask.
            labels.Add(options.resetButton!.Label);
            Assert.Equal(4, prefs.GetInt("Easy_Level_Complete"));
            options.OnClickReset();
        }

        Assert.Equal(["Reset progress", "Erase all progress?", "Sure? Tap to erase"], labels);
        Assert.Equal("Reset progress", options.resetButton!.Label);
        foreach (var key in new[] { "Easy_Level_Complete", "Easy_Level_2_Stars", "Daily_2026-12-24_Stars", "Daily_Streak", "Stats_Easy_Moves" })
        {
            Assert.False(prefs.HasKey(key), $"{key} is erased");
        }

        Assert.Equal((1, "night"), (prefs.GetInt("ReducedMotion"), prefs.GetString("Theme")));
    }

    [Fact]
    public void The_music_plays_on_through_a_won_level_and_the_next_and_swells_in_again_only_after_the_window_comes_back()
    {
        // One stray ball beside two empty tubes: won by one move.
        const string oneMove = "0 0 0|1 1 1 1|0||";
        using var game = new TestGame(easy: TestGame.LevelFile(oneMove, oneMove), args: ["--level", "Easy:1"]);
        game.Frames(300);
        // A function and not a stored node: every call takes a new dump, so later asserts see the
        // music as it is after the latest frames.
        JsonNode Music() => game.Dump()["audio"]!["music"]!;
        Assert.Equal((true, 0.6, 1), ((bool)Music()["playing"]!, (double)Music()["volume"]!, (int)Music()["starts"]!));

        game.TapTube(2);
        game.TapTube(0);
        var quietest = 1.0;
        // Runs at most 80 times 5 frames, so a panel that never comes ends in a failed tap and not
        // an endless loop. The volume is sampled all the way to catch a dip that has recovered by
        // the end.
        for (var i = 0; i < 80 && !game.Dump()["buttons"]!.AsArray().Any(b => (string?)b!["name"] == "ContinueButton"); i++)
        {
            game.Frames(5);
            quietest = Math.Min(quietest, (double)Music()["volume"]!);
        }

        game.TapButton("ContinueButton");
        for (var i = 0; i < 60 && (int?)game.Dump()["level"]?["no"] != 2; i++)
        {
            game.Frames(5);
            quietest = Math.Min(quietest, (double)Music()["volume"]!);
        }

        Assert.Equal(2, (int?)game.Dump()["level"]?["no"]);
        // The lowest sample equals the full 0.6, so no sample caught a fade, and one start means
        // the track was not begun again for level 2.
        Assert.Equal((0.6, 1), (quietest, (int)Music()["starts"]!));

        game.Play("1 focus false\n2 focus false\n");
        Assert.Equal((false, 0.0, false), ((bool)Music()["playing"]!, (double)Music()["volume"]!, (bool)Music()["focused"]!));
        game.Play("1 focus true\n");
        game.Frames(2);
        Assert.Equal(2, (int)Music()["starts"]!);
        // The range excludes zero as well as full volume: two frames after focus returns the music
        // must already sound, but only just.
        Assert.InRange((double)Music()["volume"]!, 0.00001, 0.05);
    }

    [Fact]
    public void The_music_swells_in_softly_never_starts_again_between_scenes_goes_quiet_without_focus_and_stays_silent_headless()
    {
        using var game = new TestGame(args: ["--start-scene", "MainMenu", "--pref", "MusicVolume=60"]);
        game.Frames(30);
        var player = MusicPlayer.In(game.Engine)!;
        var early = player.Volume;
        Assert.InRange(early, 0.001f, 0.05f);
        game.TapButton("ContinueLevelButton");
        game.Frames(300);
        // The same player object before and after the scene change shows that it outlives the
        // scene, which is why the volume can go on rising to 0.6, the 60 given on the command
        // line.
        Assert.Same(player, MusicPlayer.In(game.Engine));
        Assert.Equal("Main", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0.6f, player.Volume, 3);

        game.Play("1 focus false\n2 focus false\n");
        Assert.Equal(0f, player.Volume);
        game.Play("1 focus true\n");
        game.Frames(3);
        Assert.InRange(player.Volume, 0.00001f, 0.05f);
        Assert.Null(game.Engine.Audio.Looping.Clip);

        // Written to the preferences while the game runs, with no call to the player, so the
        // player has to pick the change up by itself within two frames.
        game.Engine.Prefs.SetInt("Music", 0);
        game.Frames(2);
        Assert.Equal(0f, player.Volume);
    }
}
