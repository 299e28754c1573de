/*
 * Checks the game's preference keys as a set: their names must not collide, and a written value
 * must survive a restart in the store its key declares. `AllKeys` collects the keys, and the
 * restart theory runs once for each name, with `Write` and `Read` handling the key's value type. A
 * separate test pins what a fresh install reads.
 */
using System.Reflection;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

public sealed class GamePrefsTests
{
    /// <summary>
    /// Reflection picks up a new public static field of `GamePrefs` by itself, and each shipped
    /// mode adds its progress key. A key type that `Write` does not know makes its theory case
    /// throw.
    /// </summary>
    private static readonly List<object> AllKeys =
    [
        .. typeof(GamePrefs).GetFields(BindingFlags.Public | BindingFlags.Static).Select(f => f.GetValue(null)!),
        .. ModeTable.Load(new MarbleTubes.Engine.Storage.ContentLibrary(GameApp.ShippedContent)).Modes.Select(GamePrefs.Progress),
    ];

    public static TheoryData<string> KeyNames => [.. AllKeys.Select(k => k.ToString()!)];

    [Fact]
    public void Every_kept_value_has_a_name_of_its_own()
    {
        var names = AllKeys.Select(k => k.ToString()).ToList();
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
        // The save string is itself a preference under this name, so a key called the same would
        // overwrite it.
        Assert.DoesNotContain(ManagerSave.SaveKey, names);
    }

    [Fact]
    public void A_fresh_install_reads_sound_on_no_games_not_rated_a_threshold_of_three_and_first_run()
    {
        using var t = new TestEngine();
        Assert.True(AudioManager.IsSoundEnable);
        Assert.Equal(0, GameManager.TOTAL_GAME_COUNT);
        Assert.False(RatingButton.Rated);
        Assert.Equal(3, RatingPopUp.NEXT_MIN_COUNT);
        Assert.True(LevelManager.IsFirstTime);
        Assert.Equal("-1", ManagerSave.ParvioID);
    }

    [Theory]
    [MemberData(nameof(KeyNames))]
    public void A_value_lands_in_its_own_store_and_is_read_back_after_a_restart(string name)
    {
        var key = AllKeys.Single(k => k.ToString() == name);
        using var dir = new TempFolder();
        object written;
        // Disposing the first engine before the second opens the same folder plays the restart, so
        // the value has to come back from disk.
        using (new TestEngine(dir.Path))
        {
            ManagerSave.Init();
            written = Write(key);
        }

        using var again = new TestEngine(dir.Path);
        ManagerSave.Init();
        var store = (PrefStore)key.GetType().GetProperty(nameof(PrefKey<int>.Store))!.GetValue(key)!;
        var prefs = again.Engine.Prefs;
        // Both stores are checked for each key, so a value that landed in the wrong one, or in
        // both, fails.
        Assert.Equal(store == PrefStore.Preferences, prefs.HasKey(name));
        Assert.Equal(store == PrefStore.SaveString, prefs.GetString(ManagerSave.SaveKey, "").Contains(name + ManagerSave.EntrySeparator, StringComparison.Ordinal));
        Assert.Equal(written, Read(key));
    }

    /// <summary>
    /// Flags and numbers are written as something other than their default, so a lost write cannot
    /// pass as a read: a default of 3 is written as 10.
    /// </summary>
    private static object Write(object key)
    {
        switch (key)
        {
            case PrefKey<bool> b:
                b.Set(!b.Default);
                return !b.Default;
            case PrefKey<int> i:
                i.Set(i.Default + 7);
                return i.Default + 7;
            case PrefKey<string> s:
                s.Set("p-42");
                return "p-42";
            default:
                throw new InvalidOperationException("a key of an unexpected type: " + key.GetType());
        }
    }

    private static object? Read(object key) => key switch
    {
        PrefKey<bool> b => b.Get(),
        PrefKey<int> i => i.Get(),
        PrefKey<string> s => s.Get(),
        _ => null,
    };
}
