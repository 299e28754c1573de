/*
 * Drives the whole game with seeded random input and checks its rules after each frame. The Monkey
 * queues events before the frame runs; the test then looks at the log, the board, the panels and
 * the time scale. A board is measured when its LevelManager is first seen, and later frames are
 * compared with that measure. When the game asks to quit, it is disposed and built again over the
 * same data folder, so saved progress carries on.
 */
using System.Numerics;
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.Screens.Panels;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Stress;

/// <summary>
/// Thousands of random taps, keys and focus changes across every scene of the real game. After every
/// frame: no error logged, every ball the level started with still there (per colour), no tube over
/// what its level allows, and every panel in a legal state.
/// </summary>
public sealed class MonkeyTests
{
    private static readonly Key[] Keys = [Key.U, Key.R, Key.H, Key.Escape, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Space, Key.Enter];

    [Theory]
    [InlineData(1, "Boot")]
    [InlineData(2, "Splash")]
    [InlineData(3, "Boot")]
    public void Random_play_never_breaks_the_board_or_the_panels(int seed, string firstScene)
    {
        // One generator serves the whole run, restarts included, so the seed named in a failure
        // message is the one to run again.
        var random = new Random(seed);
        using var data = new TempFolder();
        var game = new TestGame(dataDir: data.Path, args: ["--start-scene", firstScene], firstRun: seed == 1);
        try
        {
            LevelManager? seen = null;
            Dictionary<int, int> colours = [];
            Dictionary<Holder, int> allowed = [];
            for (var frame = 0; frame < 6000; frame++)
            {
                // The Monkey keeps no state but the shared generator, so replacing it each frame
                // costs nothing and also equips a game that was just restarted.
                game.Engine.Automation = new Monkey(random);
                game.Engine.RunFrame();
                // The shipped partner address is a placeholder that never resolves: its failed ping is expected.
                var errors = game.Lines.Where(l => l.Level == LogLevel.Error && !l.Message.Contains("Request Error", StringComparison.Ordinal) && !l.Message.Contains("api.parvio.example", StringComparison.Ordinal)).ToList();
                Assert.True(errors.Count == 0, $"seed {seed}, frame {frame}: {string.Join(" | ", errors.Select(e => e.Message))}");

                if (game.Engine.QuitRequested)
                {
                    // The exit button was hit: the player starts the game again.
                    game.Dispose();
                    game = new TestGame(dataDir: data.Path, args: ["--start-scene", firstScene]);
                    // Forgets the old board, so the next LevelManager is measured afresh. The
                    // restart uses up one of the 6000 frames.
                    seen = null;
                    continue;
                }

                // Instance may still point to a manager whose object is destroyed, or to one
                // without tubes yet; neither can be measured.
                if (LevelManager.Instance is { } lm && !lm.GameObject.IsDestroyed && lm.Holders.Count > 0)
                {
                    if (lm != seen)
                    {
                        seen = lm;
                        colours = Count(lm);
                        // A level may start a tube above _maxBalls, and its starting count is then
                        // its limit: with _maxBalls 4 and 5 balls at the start, 5 stay allowed but
                        // a sixth fails.
                        allowed = lm.Holders.ToDictionary(h => h, h => Math.Max(h._maxBalls, h.Balls.Count));
                    }

                    // The extra tube a rewarded ad gives joins the board empty: it holds what any tube holds.
                    foreach (var h in lm.Holders)
                    {
                        // TryAdd keeps the limits measured at the start and fills in only tubes
                        // that joined later.
                        allowed.TryAdd(h, h._maxBalls);
                    }

                    // Holds in the middle of a move too: at the end of each frame a ball must be
                    // in some tube's Balls, or its colour comes up short.
                    Assert.Equal(colours, Count(lm));
                    Assert.All(lm.Holders, h => Assert.True(h.Balls.Count <= allowed[h], $"seed {seed}, frame {frame}: tube over capacity"));
                }

                foreach (var p in ShowHidable.Panels(game.Engine))
                {
                    // Only these two states require the panel to be switched on; the others are
                    // not checked.
                    if (p.CurrentShowState is ShowState.Show or ShowState.HideAnimation)
                    {
                        Assert.True(p.Showing, $"seed {seed}, frame {frame}: {p.Name} is {p.CurrentShowState} but switched off");
                    }
                }

                Assert.InRange(game.Engine.Time.TimeScale, 0f, 1f);
            }
        }
        finally
        {
            game.Dispose();
        }
    }

    /// <summary>
    /// Counts balls per GroupId over all tubes together, so moving a ball between tubes leaves the
    /// result unchanged, while losing or doubling one alters it.
    /// </summary>
    private static Dictionary<int, int> Count(LevelManager lm) =>
        lm.Holders.SelectMany(h => h.Balls).GroupBy(b => b.GroupId).ToDictionary(g => g.Key, g => g.Count());

    private sealed class Monkey(Random random) : IFrameAutomation
    {
        public void BeforeFrame(GameEngine engine, int frameNumber, InputQueue input)
        {
            // A single roll picks at most one action per frame: 35% a tap, 5% a key, 1% a focus
            // change, 1% the wheel and the remaining 58% nothing. A roll of 0.405, for instance,
            // passes the first two limits and changes the focus.
            var roll = random.NextDouble();
            if (roll < 0.35)
            {
                // Next leaves out its upper bound, so the point stays inside the screen. Move,
                // Down and Up at the same point within one frame make a full tap.
                var p = new Vector2(random.Next(0, engine.Screen.Width), random.Next(0, engine.Screen.Height));
                input.Enqueue(InputEvent.Move(p));
                input.Enqueue(InputEvent.Down(p));
                input.Enqueue(InputEvent.Up(p));
            }
            else if (roll < 0.40)
            {
                input.Enqueue(InputEvent.KeyPress(Keys[random.Next(Keys.Length)]));
            }
            else if (roll < 0.41)
            {
                input.Enqueue(InputEvent.FocusChanged(random.Next(2) == 0));
            }
            else if (roll < 0.42)
            {
                // The upper bound 4 is excluded, so the wheel moves by -3 to 3, zero included.
                input.Enqueue(InputEvent.WheelMoved(new Vector2(270, 480), random.Next(-3, 4)));
            }
        }

        public void EndOfFrame(GameEngine engine, int frameNumber)
        {
        }
    }
}
