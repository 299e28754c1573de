/*
 * Checks that static names such as ResourceManager.Coins and GameManager.LoadGameData resolve to
 * the game of the flow that reads them. The first test runs four games on four threads at once,
 * the second alternates two games on one thread, and the third uses threads with no game at all.
 * Values written under one game or thread must not show up in another.
 */
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Flow;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.TestSupport;

namespace MarbleTubes.Game.Tests.Services;

/// <summary>The class-level names of the game (single instances, the save store, the preferences) mean the engine of the flow that asks.</summary>
public sealed class EngineIsolationTests
{
    [Fact]
    public void Games_running_side_by_side_each_see_their_own_instances_and_values()
    {
        const int Games = 4;
        using var together = new Barrier(Games);
        var failures = new string?[Games];
        var threads = Enumerable.Range(0, Games).Select(i => new Thread(() =>
        {
            try
            {
                using var game = new TestGame();
                together.SignalAndWait(); // every game is alive before any writes
                ResourceManager.Coins = i;
                ManagerSave.SetInt("probe", i, true);
                GameManager.LoadGameData = LoadGameData.ByNumber(new GameMode("Hard"), i);
                together.SignalAndWait(); // every game has written before any reads
                game.Frames(3);
                // The chain records the first mismatch, or null when all five checks pass. Each
                // thread writes its own slot and the test's thread asserts after Join, since an
                // exception escaping a plain thread would end the process.
                failures[i] =
                    !ReferenceEquals(LevelManager.Instance?.Engine, game.Engine) ? "another game's level controller" :
                    !ReferenceEquals(ResourceManager.Instance?.Engine, game.Engine) ? "another game's catalogue" :
                    ResourceManager.Coins != i ? $"coins {ResourceManager.Coins}" :
                    ManagerSave.GetInt("probe", -1) != i ? $"saved {ManagerSave.GetInt("probe", -1)}" :
                    GameManager.LoadGameData.Level.No != i ? $"chosen level {GameManager.LoadGameData.Level.No}" :
                    null;
            }
            catch (Exception e)
            {
                failures[i] = e.Message;
                together.RemoveParticipant(); // the others must not wait for this one
            }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.All(failures, Assert.Null);
    }

    [Fact]
    public void Driving_two_games_in_turn_the_names_follow_the_one_that_ran_last()
    {
        using var a = new TestGame();
        using var b = new TestGame();
        a.Frames(1);
        Assert.Same(a.Engine, LevelManager.Instance?.Engine);
        ResourceManager.Coins = 5;
        // Running a frame makes b current, so its untouched coins read 0, while a's 5 must still
        // be there when a runs again.
        b.Frames(1);
        Assert.Same(b.Engine, LevelManager.Instance?.Engine);
        Assert.Equal(0, ResourceManager.Coins);
        a.Frames(1);
        Assert.Equal(5, ResourceManager.Coins);
    }

    [Fact]
    public void Without_an_engine_the_state_stays_in_its_own_flow()
    {
        var chosen = new int[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            GameManager.LoadGameData = LoadGameData.ByNumber(new GameMode("Normal"), 10 + i);
            // The pause gives the other thread time to write, so a shared value would likely be
            // overwritten before it is read back.
            Thread.Sleep(20);
            chosen[i] = GameManager.LoadGameData.Level.No;
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());
        Assert.Equal([10, 11], chosen);
        // The thread that started the two wrote nothing itself, so it must still read level 0.
        Assert.Equal(0, GameManager.LoadGameData.Level.No);
    }
}
