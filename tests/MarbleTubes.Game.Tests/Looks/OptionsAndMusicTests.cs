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
        Assert.Equal(taken, PrefRules.TryRead(key, text, out _, out var problem));
        Assert.Equal(taken, problem.Length == 0);
    }

    private static readonly int[] Volumes = [100, 80, 60, 40, 20, 0];

    [Fact]
    public void The_volume_buttons_go_round_their_steps() =>
        Assert.Equal([80, 60, 40, 20, 100, 100], Volumes.Select(UI_Options.NextStep));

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
            labels.Add(options.resetButton!.Label);
            Assert.Equal(4, prefs.GetInt("Easy_Level_Complete"));
            options.OnClickReset();
        }

        Assert.Equal(UI_Options.ResetLabels, labels);
        Assert.Equal(UI_Options.ResetLabels[0], options.resetButton!.Label);
        foreach (var key in new[] { "Easy_Level_Complete", "Easy_Level_2_Stars", "Daily_2026-12-24_Stars", "Daily_Streak", "Stats_Easy_Moves" })
        {
            Assert.False(prefs.HasKey(key), $"{key} is erased");
        }

        Assert.Equal((1, "night"), (prefs.GetInt("ReducedMotion"), prefs.GetString("Theme")));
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
        Assert.Same(player, MusicPlayer.In(game.Engine));
        Assert.Equal("Main", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0.6f, player.Volume, 3);

        game.Play("1 focus false\n2 focus false\n");
        Assert.Equal(0f, player.Volume);
        game.Play("1 focus true\n");
        game.Frames(3);
        Assert.InRange(player.Volume, 0.00001f, 0.05f);
        Assert.Null(game.Engine.Audio.Looping.Clip);

        game.Engine.Prefs.SetInt("Music", 0);
        game.Frames(2);
        Assert.Equal(0f, player.Volume);
    }
}
