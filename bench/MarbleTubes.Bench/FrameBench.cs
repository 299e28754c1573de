using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Board.Catalogue;
using MarbleTubes.Game.Screens.Shared;

namespace MarbleTubes.Bench;

/// <summary>
/// What the frame measurements share: the boards to measure on and what happens before each frame
/// (balls set travelling, a panel shown and hidden). The headless figures are taken by
/// BenchmarkDotNet (<see cref="Micro.HeadlessFrameBenchmarks"/>), the window ones by <see cref="WindowBench"/>.
/// </summary>
public static class FrameBench
{
    public enum Scenario
    {
        /// <summary>The board at rest: nothing moves.</summary>
        Rest,

        /// <summary>Every ball of the board travelling at once, restarted as each drop ends.</summary>
        Travel,

        /// <summary>A panel showing and hiding over the board, one after the other.</summary>
        Panel,
    }

    /// <summary>What to do before each measured frame.</summary>
    internal static Action<int> Prepare(GameEngine engine, Scenario scenario, int movingBalls)
    {
        switch (scenario)
        {
            case Scenario.Travel:
                // Paths are built once; Move copies them into each ball's reusable travel.
                var legs = new List<(Ball Ball, Vector2[] Path)>();
                foreach (var h in LevelManager.Instance!.Holders)
                {
                    for (var i = 0; i < h.Balls.Count && legs.Count < movingBalls; i++)
                    {
                        legs.Add((h.Balls[i], [h.PendingPoint + new Vector2(0, 0.1f), h.GetBallPosition(i)]));
                    }
                }

                return frame =>
                {
                    if (frame % 16 == 0)
                    {
                        foreach (var (ball, path) in legs)
                        {
                            ball.Move(path);
                        }
                    }
                };
            case Scenario.Panel:
                var panel = SharedUIManager.PausePanel!;
                Action onShown = () => panel.Hide(true, null);
                return _ =>
                {
                    if (!panel.Showing)
                    {
                        panel.Show(true, onShown);
                    }
                };
            default:
                return static _ => { };
        }
    }

    /// <summary>A shipped level to measure on, with its size.</summary>
    public sealed record BoardChoice(GameMode Mode, int Number, int Tubes, int Balls);

    /// <summary>The busiest board the game ships: the Hard level with the most tubes (the first of them).</summary>
    public static BoardChoice BusiestHardLevel()
    {
        var hard = new GameMode("Hard");
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "levels", $"{hard}.json"));
        BoardChoice? best = null;
        foreach (var level in MarbleTubes.Levels.LevelJson.Parse(text))
        {
            if (best is null || level.Board.TubeCount > best.Tubes)
            {
                best = new BoardChoice(hard, level.No, level.Board.TubeCount, level.Board.BallCount);
            }
        }

        return best ?? throw new InvalidOperationException("no Hard levels are shipped");
    }

    internal static (GameMode, int) FindLevel(int tubes)
    {
        // The last modes first: they hold the biggest boards.
        var content = new ContentLibrary(GameApp.ShippedContent);
        foreach (var row in ModeTable.Load(content).Rows.Reverse())
        {
            var mode = row.Mode;
            var text = content.LoadText(row.Levels).Text;
            foreach (var level in MarbleTubes.Levels.LevelJson.Parse(text))
            {
                if (level.Board.TubeCount == tubes)
                {
                    return (mode, level.No);
                }
            }
        }

        throw new InvalidOperationException($"no shipped level has {tubes} tubes");
    }

    internal sealed class TempDir : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("marbletubes-bench-").FullName;

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
