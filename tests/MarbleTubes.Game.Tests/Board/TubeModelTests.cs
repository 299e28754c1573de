/*
 * Tests a single tube and its balls below the level of the game's rules: where the slots lie,
 * which sounds are played, when the tube counts as full and what a repeated fill or an unknown
 * colour does. The geometry test builds bare tubes in an engine without a level, while the others
 * take tubes from a dealt level and call them directly, so no move rule is applied.
 */
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Board;

public sealed class TubeModelTests
{
    /// <summary>
    /// Builds an empty tube at the origin with room for four balls of radius 0.5, so at scale 1
    /// each ball takes up one unit of height.
    /// </summary>
    private static Holder NewTube(GameEngine engine, Vector3 scale)
    {
        var obj = engine.CreateObject("Tube");
        obj.Transform.LocalScale = scale;
        var h = obj.AddComponent<Holder>();
        h._maxBalls = 4;
        h._ballRadius = 0.5f;
        return h;
    }

    [Fact]
    public void Slots_hover_point_and_drop_path_follow_the_tube_placement()
    {
        using var t = new TestEngine();
        var h = NewTube(t.Engine, Vector3.One);
        Assert.Equal(new Vector2(0, 0.5f), h.GetBallPosition(0));
        Assert.Equal(new Vector2(0, 3.5f), h.GetBallPosition(3));
        // The point is 4.5 scaled by the tube's height, plus the fixed lift of 0.5: 4.5 + 0.5 = 5
        // here, and 2 * 4.5 + 0.5 = 9.5 for the tall tube below.
        Assert.Equal(new Vector2(0, 5.0f), h.PendingPoint);

        // Scaling the tube stretches the slots; the 0.5 hover lift stays in world units.
        var tall = NewTube(t.Engine, new Vector3(1, 2, 1));
        Assert.Equal(new Vector2(0, 1f), tall.GetBallPosition(0));
        Assert.Equal(new Vector2(0, 7f), tall.GetBallPosition(3));
        Assert.Equal(new Vector2(0, 9.5f), tall.PendingPoint);
    }

    [Fact]
    public void Lifting_lowering_and_taking_balls_play_the_right_sounds()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 1 1|1|", "0|0"));
        var played = game.Engine.Audio.Recorded!;
        var lm = game.Level;
        var tube = lm.Holders[0];

        tube.IsPending = true;
        Assert.Same(tube.Balls[2], tube.PendingBall);
        // Lifting a tube that is already lifted changes nothing, so no second "pop" is recorded.
        tube.IsPending = true;
        Assert.Equal(["pop"], played.Select(p => p.Clip.Name));

        var lifted = tube.RemoveTopBall();
        Assert.Equal(2, tube.Balls.Count);
        Assert.False(tube.IsPending);
        Assert.Equal(["pop"], played.Select(p => p.Clip.Name)); // taking the lifted ball out is silent

        tube.IsPending = true;
        // The tube is lifted again when the ball arrives, so it first lowers its own top ball with
        // a "pop" and only then plays "put" for the arrival.
        tube.Move(lifted);
        Assert.Equal(["pop", "pop", "pop", "put"], played.Select(p => p.Clip.Name)); // lift, lower first, then put
        Assert.All(played, p => Assert.Equal(0.35f, p.Volume));
    }

    [Fact]
    public void Sound_off_silences_the_tubes()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1|", "0|0"), args: ["--pref", "IsSoundEnable=0"]);
        game.Level.Holders[0].IsPending = true;
        // The whole recording since the game started must be empty, not just the part after the
        // lift.
        Assert.Empty(game.Engine.Audio.Recorded!);
    }

    [Fact]
    public void A_tube_is_full_at_capacity_and_beyond_and_an_empty_tube_never_lifts()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 0 0 0|1|", "0|0"));
        var lm = game.Level;
        Assert.True(lm.Holders[0].IsFull);
        Assert.False(lm.Holders[1].IsFull);
        // The request is ignored without an error, whereas taking a ball from the empty tube
        // throws.
        lm.Holders[2].IsPending = true;
        Assert.False(lm.Holders[2].IsPending);
        Assert.Throws<InvalidOperationException>(() => lm.Holders[2].RemoveTopBall());

        // Level files can no longer overfill a tube; a tube filled past capacity by hand still counts as full.
        var over = NewTube(game.Engine, Vector3.One);
        // Five balls go into a tube with room for four, so a test for exactly four would miss this
        // one.
        over.Init(Enumerable.Range(0, 5).Select(_ => game.Engine.CreateObject("Ball").AddComponent<Ball>()));
        Assert.True(over.IsFull);
    }

    [Fact]
    public void A_second_fill_is_ignored_and_an_unknown_colour_keeps_its_id()
    {
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1|", "0|0"));
        var tube = game.Level.Holders[0];
        tube.Init([]);
        Assert.Equal(2, tube.Balls.Count);

        var ball = tube.Balls[0];
        var look = ball._renderer!.Sprite;
        // No colour is found for 99: the id is stored all the same, the sprite stays as it was and
        // a warning is logged.
        ball.GroupId = 99;
        Assert.Equal(99, ball.GroupId);
        Assert.Same(look, ball._renderer.Sprite);
        Assert.Contains(game.Lines, l => l.Level == LogLevel.Warning && l.Message == "No Color Found for Id");
    }
}
