/*
 * Checks the level catalogue and the stored progress and coins behind ResourceManager. Its members
 * are static and take no engine, so each test starts a TestGame first, with level files of its
 * own, and then asks ResourceManager directly. Progress is kept in the preferences under one key
 * per mode, such as "Easy_Level_Complete", and holds the highest level completed. From it follow
 * the next level to play and which levels are locked.
 */
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Board;

public sealed class CatalogueTests
{
    private static readonly GameMode Easy = new("Easy"), Normal = new("Normal"), Hard = new("Hard");

    /// <summary>
    /// Levels numbered 1 to 10, each with two filled tubes and an empty one. Odd numbers give "0
    /// 1|1 0|", even ones "0 0|0 0|".
    /// </summary>
    private static readonly string TenLevels = TestGame.LevelFile(Enumerable.Range(1, 10).Select(i => $"0 {i % 2}|{i % 2} 0|").ToArray());

    [Fact]
    public void Lookups_by_number_hand_out_copies_inside_the_range_and_the_empty_record_outside()
    {
        // Normal is a valid file with no levels. The mode exists and lists nothing, whereas asking
        // for the levels of a mode whose file was refused throws.
        using var game = new TestGame(easy: TenLevels, normal: """{"levels": []}""", hard: TenLevels);
        Assert.Equal(10, ResourceManager.GetLevel(Easy, 10).No);
        Assert.Equal(0, ResourceManager.GetLevel(Easy, 11).No);
        Assert.Equal(0, ResourceManager.GetLevel(Easy, 0).Board.TubeCount);
        Assert.True(ResourceManager.HasLevel(Easy, 10));
        Assert.False(ResourceManager.HasLevel(Easy, 11));
        Assert.Empty(ResourceManager.GetLevels(Normal));
        Assert.False(ResourceManager.HasLevel(Normal, 1));

        // Without a number, GetLevel gives the level after the last completed one. After 10 that
        // would be 11, which is out of range, so the empty record with number 0 comes back.
        ResourceManager.CompleteLevel(Hard, 10);
        Assert.Equal(0, ResourceManager.GetLevel(Hard).No); // the mode is finished
    }

    /// <summary>
    /// Progress is held to 0 through 10, the number of levels: -5 becomes 0 and 11 becomes 10. The
    /// last row is already in range and must cause no warning.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(int.MaxValue, 10)]
    [InlineData(11, 10)]
    [InlineData(10, 10)]
    public void Stored_progress_outside_the_modes_levels_is_clamped_with_one_warning(int stored, int used)
    {
        // Planted in the store as a hand edit would: --pref refuses a negative progress itself.
        using var dir = new TempFolder();
        var data = Directory.CreateDirectory(dir.File("data")).FullName;
        // Must be written before the game is created, which then opens this folder as its data
        // folder.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"ints\": {\"Easy_Level_Complete\": " + stored.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}}");
        using var game = new TestGame(easy: TenLevels, normal: TenLevels, hard: TenLevels, dataDir: data);
        // Asked several times, so a warning raised on every read would show up in the count below.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(used, ResourceManager.GetCompletedLevel(Easy));
        }

        // With 0 completed this asks about level 1; with 10 completed there is no level 11, so
        // Math.Min keeps it at 10.
        Assert.False(ResourceManager.IsLevelLocked(Easy, Math.Min(used + 1, 10))); // never every tile locked
        // The level after the next one is locked: with 0 completed, that is level 2. With 10
        // completed there is no such level, so both sides are false and IsLevelLocked is not
        // asked.
        Assert.Equal(used < 9, used < 9 && ResourceManager.IsLevelLocked(Easy, used + 2));
        Assert.Equal(used, (int)game.Dump()["progress"]!["Easy"]!);
        Assert.Equal(stored == used ? 0 : 1, game.Lines.Count(l => l.Level == LogLevel.Warning && l.Message.Contains("Easy_Level_Complete", StringComparison.Ordinal)));

        ResourceManager.CompleteLevel(Easy, 1);
        // Completing level 1 lifts a progress of 0 to 1 but leaves 10 as it is.
        Assert.Equal(Math.Max(used, 1), ResourceManager.GetCompletedLevel(Easy));
    }

    [Fact]
    public void Progress_only_rises_and_each_mode_keeps_its_own_key()
    {
        using var game = new TestGame(easy: TenLevels, normal: TenLevels, hard: TenLevels);
        Assert.False(ResourceManager.IsLevelLocked(Easy, 1));
        Assert.True(ResourceManager.IsLevelLocked(Easy, 2));

        ResourceManager.CompleteLevel(Easy, 5);
        // Replaying a lower level must not pull the stored 5 back to 3.
        ResourceManager.CompleteLevel(Easy, 3);
        Assert.Equal(5, game.Engine.Prefs.GetInt("Easy_Level_Complete"));
        ResourceManager.CompleteLevel(Normal, 2);
        ResourceManager.CompleteLevel(Normal, 3);
        Assert.Equal(3, game.Engine.Prefs.GetInt("Normal_Level_Complete"));
        Assert.Equal(5, game.Engine.Prefs.GetInt("Easy_Level_Complete"));
        // Neither starting the game nor progress in the other modes may write a key for Hard.
        Assert.False(game.Engine.Prefs.HasKey("Hard_Level_Complete"));
        Assert.Equal(6, ResourceManager.GetLevel(Easy).No);
        Assert.False(ResourceManager.IsLevelLocked(Easy, 6));
        Assert.True(ResourceManager.IsLevelLocked(Easy, 7));

        ResourceManager.CompleteLevel(Easy, 10);
        ResourceManager.CompleteLevel(Easy, 1);
        Assert.Equal(10, ResourceManager.GetCompletedLevel(Easy));
    }

    [Fact]
    public void Writing_coins_stores_them_and_tells_listeners_once()
    {
        using var game = new TestGame(easy: TenLevels, normal: TenLevels, hard: TenLevels);
        var heard = new List<int>();
        void Listen(int c) => heard.Add(c);
        // The event is static and would keep the handler after this game is gone, so the finally
        // block takes it off even when the write throws.
        ResourceManager.CoinsChanged += Listen;
        try
        {
            ResourceManager.Coins = 7;
        }
        finally
        {
            ResourceManager.CoinsChanged -= Listen;
        }

        Assert.Equal([7], heard);
        Assert.Equal(7, game.Engine.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void A_refused_file_costs_only_its_own_mode_and_shows_a_message_instead_of_a_board()
    {
        // The Normal text breaks off in the middle of a level, and the game is sent straight to
        // that mode to show what the player gets.
        using var game = new TestGame(easy: TenLevels, normal: """{"levels": [ {"no": 1, "map": [ """, hard: TenLevels, args: ["--level", "Normal:1"]);
        Assert.True(ResourceManager.HasMode(Easy));
        Assert.False(ResourceManager.HasMode(Normal));
        Assert.True(ResourceManager.HasMode(Hard));
        Assert.Equal(10, ResourceManager.GetLevels(Hard).Count());
        Assert.Throws<KeyNotFoundException>(() => ResourceManager.GetLevels(Normal));
        Assert.Contains("not valid JSON", ResourceManager.LoadErrorOf(Normal), StringComparison.Ordinal);
        Assert.Null(ResourceManager.LoadErrorOf(Hard));

        var error = Assert.Single(game.Lines, l => l.Level == MarbleTubes.Engine.Diagnostics.LogLevel.Error);
        Assert.Contains("levels/Normal.json", error.Message, StringComparison.Ordinal);
        Assert.Empty(game.Level.Holders);
        var message = game.Engine.Find("MessageText")?.GetComponent<MarbleTubes.Engine.Ui.UiText>();
        Assert.NotNull(message);
        Assert.Contains("could not be loaded", message.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_is_treated_like_a_rejected_one()
    {
        // With no text given for Normal, TestGame writes no such file into the content folder it
        // builds.
        using var game = new TestGame(easy: TenLevels, hard: TenLevels);
        Assert.True(ResourceManager.HasMode(Easy));
        Assert.False(ResourceManager.HasMode(Normal));
        Assert.True(ResourceManager.HasMode(Hard));
        Assert.Contains(game.Lines, l => l.Message.Contains("levels/Normal.json", StringComparison.Ordinal));
    }

    [Fact]
    public void The_level_files_are_read_once_a_run_so_later_scenes_neither_reread_nor_report_them_again()
    {
        using var game = new TestGame(easy: TenLevels, hard: TenLevels);
        foreach (var scene in new[] { "MainMenu", "Main", "MainMenu" })
        {
            game.Engine.Scenes.LoadScene(scene);
            game.Frames(2);
        }

        // The missing Normal file serves as the counter: every further read of the level files
        // would log another line naming it.
        Assert.Single(game.Lines, l => l.Message.Contains("levels/Normal.json", StringComparison.Ordinal));
        Assert.Equal(10, ResourceManager.GetLevels(Hard).Count());
    }
}
