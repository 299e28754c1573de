/*
 * Steps the engine one frame at a time to pin down how balls travel and wobble and how tubes
 * shake. Most tests build a bare Ball or Holder on a TestEngine, while the last one plays a real
 * level through TestGame. Move takes its first step inside the call, so a travel of eight steps
 * needs only seven more frames. Counts and positions in the tests rest on that.
 */
using System.Globalization;
using System.Numerics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Board;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Board;

/// <summary>Balls travelling, wobbling and tubes shaking, frame by frame.</summary>
public sealed class BallTravelTests
{
    private static TestEngine Running(double frameTime = 1.0 / 60.0)
    {
        var t = new TestEngine(frameTime: frameTime);
        t.Frames(1);
        return t;
    }

    /// <summary>
    /// Wires by hand the parts a Ball works on. The picture is a child object, so a wobble tilts
    /// the child while a travel moves the parent, and a test can read the two apart.
    /// </summary>
    private static Ball NewBall(TestEngine t, Vector2 at)
    {
        var obj = t.Engine.CreateObject("Ball");
        var ball = obj.AddComponent<Ball>();
        var image = t.Engine.CreateObject("Image", obj.Transform);
        ball._renderer = image.AddComponent<SpriteRenderer>();
        ball._imageContainer = image.Transform;
        obj.Transform.Position = new Vector3(at, 0);
        return ball;
    }

    /// <summary>
    /// Turns "0,5 4,5" into the points (0,5) and (4,5): spaces part the points, commas the
    /// coordinates.
    /// </summary>
    private static Vector2[] Path(string points) =>
        points.Split(' ').Select(p => p.Split(',')).Select(xy => new Vector2(float.Parse(xy[0], CultureInfo.InvariantCulture), float.Parse(xy[1], CultureInfo.InvariantCulture))).ToArray();

    private static Vector2 At(Ball b) => new(b.Transform.Position.X, b.Transform.Position.Y);

    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    /// <summary>Frames counted from the one that calls Move (its first step runs inside the call).</summary>
    [Theory]
    [InlineData("3,4", 60, 8)]
    [InlineData("3,4", 30, 4)]
    [InlineData("0,5 4,5", 60, 15)] // a drop: the second leg starts in the frame the first lands
    public void A_travel_eases_leg_after_leg_and_lands_exactly_in_its_last_frame(string points, int fps, int frames)
    {
        using var t = Running(1.0 / fps);
        var ball = NewBall(t, Vector2.Zero);
        var path = Path(points);
        ball.Move(path);
        // Only checked for a single leg at 60 fps, where the first step covers 0.2 of (3,4), which
        // is (0.6, 0.8). At 30 fps a step covers more.
        if (fps == 60 && path.Length == 1)
        {
            Near(new Vector2(0.6f, 0.8f), At(ball)); // a fifth of the way in the first frame
        }

        var travelled = new List<float>();
        // Starts at 1 because Move has already used the first frame. For 8 frames the loop steps
        // 7, checking before each that the travel is still running. The drop takes 15 frames and
        // not 16, as its two legs of 8 share one.
        for (var i = 1; i < frames; i++)
        {
            travelled.Add(Vector2.Distance(Vector2.Zero, At(ball)));
            Assert.True(ball._moveCoroutine.IsRunning);
            t.Frames(1);
        }

        Assert.False(ball._moveCoroutine.IsRunning);
        // Compared exactly, not with Near: the last step must land on the target itself, without a
        // rounding rest.
        Assert.Equal(new Vector3(path[^1], 0), ball.Transform.Position);
        // This holds for the drop too: its distance from the start grows to 5 at the corner and
        // then to about 6.4 at (4,5).
        Assert.Equal(travelled.Order(), travelled); // away from the start, never back
    }

    [Fact]
    public void An_interrupted_drop_starts_the_new_travel_where_the_ball_is()
    {
        using var t = Running();
        var ball = NewBall(t, Vector2.Zero);
        var moves = 0;
        BoardEvents.Of(t.Engine).BallMoved += () => moves++;
        ball.Move(Path("0,5 4,5"));
        // With the step inside Move this makes ten steps of fifteen; the first leg lands in the
        // eighth.
        t.Frames(9); // the first leg has landed, the second is under way
        var here = At(ball);
        Assert.True(here.X is > 0 and < 4 && here.Y == 5, $"mid second leg, at {here}");

        ball.Move(Path("0,0"));
        // The new target is the origin, so after a fifth of the way four fifths of the old
        // position remain.
        Near(here * 0.8f, At(ball)); // a fifth of the way from here, not from the old target
        t.Frames(7);
        Assert.Equal(Vector3.Zero, ball.Transform.Position);
        Assert.Equal(2, moves); // one action for the ad pacing per travel
    }

    [Fact]
    public void An_empty_path_leaves_the_ball_alone_and_is_no_action_for_the_pacing()
    {
        using var t = Running();
        var ball = NewBall(t, new Vector2(1, 2));
        ball.Move(Path("5,5"));
        t.Frames(2);
        var here = ball.Transform.Position;
        var moves = 0;
        // Subscribed after the first Move, so only the empty path could raise the count.
        BoardEvents.Of(t.Engine).BallMoved += () => moves++;

        ball.Move([]);
        Assert.Equal(0, moves);
        Assert.True(ball._moveCoroutine.IsRunning); // the travel under way goes on
        Assert.Equal(here, ball.Transform.Position);
    }

    [Fact]
    public void The_wobble_goes_on_while_the_ball_travels_and_a_later_travel_clears_the_tilt()
    {
        using var t = Running();
        var ball = NewBall(t, Vector2.Zero);
        var image = ball._imageContainer!;
        ball.ShakeNoAnimation();
        ball.Move(Path("0,5"));
        var angles = new List<float>();
        for (var i = 0; i < 30; i++)
        {
            // Nine frames have run by now, so the first wobble is cut off before its end.
            if (i == 9)
            {
                ball.ShakeNoAnimation(); // mid-swing: the new wobble replaces the old, around upright
            }

            t.Frames(1);
            angles.Add(image.RotationZ);
        }

        Assert.Equal(new Vector3(0, 5, 0), ball.Transform.Position);
        Assert.Contains(angles, a => a > 1f);
        Assert.Contains(angles, a => a < -1f);
        // The swing stays within 2 either way, with a little room for rounding. A new wobble added
        // on top of the tilt left by the old one could go beyond that.
        Assert.All(angles, a => Assert.InRange(a, -2.001f, 2.001f));
        Assert.Single(t.Lines, l => l.Message == "rorororo"); // the replaced wobble never got that far

        // Plants a tilt by hand. No frame runs between the Move below and the check, so the tilt
        // has to be cleared inside the call.
        image.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.03f);
        ball.Move(Path("0,0"));
        Assert.Equal(0f, image.RotationZ, 4);
    }

    [Fact]
    public void A_tube_shake_puts_the_tube_back_exactly_even_when_asked_again_mid_shake()
    {
        using var t = Running();
        var tube = t.Engine.CreateObject("Tube").AddComponent<Holder>();
        var origin = new Vector3(2, 1, 0);
        tube.Transform.LocalPosition = origin;
        tube.Shake();
        t.Frames(3);
        // Makes sure the tube really is displaced when the second shake begins. A shake that took
        // its current place as home would then leave the tube off its origin.
        Assert.NotEqual(origin, tube.Transform.LocalPosition);
        tube.Shake();
        t.Frames(20);
        Assert.Equal(origin, tube.Transform.LocalPosition);
    }

    [Fact]
    public void In_the_game_a_lifted_ball_rises_to_the_hover_point_and_a_refused_tube_wobbles_its_lifted_ball()
    {
        // The first level has the tubes [0 1], [1 0] and an empty one, ids bottom first. The ball
        // lifted from the first tube is a 1 and meets a 0 on the second, so the move is refused.
        using var game = new TestGame(easy: TestGame.LevelFile("0 1|1 0|", "0|0"));
        game.Frames(1);
        var first = game.Level.Holders[0];
        var second = game.Level.Holders[1];
        var ball = first.TopBall!;
        // Read before the lift: it is the lower bound for the rising ball and the place it must be
        // back in at the end.
        var slot = first.GetBallPosition(1);

        game.TapTube(0);
        var world = game.Dump()["level"]!["tubes"]![0]!["ballWorld"]![1]!.AsArray();
        var y = (float)world[1]!;
        Assert.True(y > slot.Y && y < first.PendingPoint.Y, $"on its way up at {y}");
        // The tap already ran one frame, so seven more complete the eight of a single leg.
        game.Frames(7);
        Assert.Equal(new Vector3(first.PendingPoint, 0), ball.Transform.Position);

        game.TapTube(1); // other colour on top: refused, the selection moves
        var lifted = second.TopBall!;
        Assert.True(second.IsPending);
        var tilt = new List<float>();
        for (var i = 0; i < 8; i++)
        {
            game.Frames(1);
            // The size of the tilt is kept without its sign, so a swing to either side counts.
            tilt.Add(MathF.Abs(lifted._imageContainer!.RotationZ));
        }

        game.Frames(20); // the refusing tube's sideways shake is over: its hover point is back in place
        Assert.Equal(new Vector3(second.PendingPoint, 0), lifted.Transform.Position);
        Assert.Contains(tilt, a => a > 0.5f);
        Assert.Equal(["pop", "pop", "pop"], game.Engine.Audio.Recorded!.Select(p => p.Clip.Name));
        Assert.Equal(new Vector3(slot, 0), ball.Transform.Position);
    }
}
