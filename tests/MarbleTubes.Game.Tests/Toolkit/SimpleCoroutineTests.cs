/*
 * Tests the coroutine helpers in two layers: the bare enumerators, started on a plain Host
 * component, and SimpleCoroutine components, whose starter methods run a routine, call back and
 * may then destroy themselves. Running supplies an engine with a fixed frame time, so steps can be
 * counted exactly. Starting a routine already runs its first step inside the call, before another
 * frame passes, and the expected frame numbers and value counts all build on that.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Game.Toolkit;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Game.Tests.Toolkit;

public sealed class SimpleCoroutineTests
{
    /// <summary>
    /// Adds nothing to Component; it only gives the routines an object to run on.
    /// </summary>
    private sealed class Host : Component
    {
    }

    /// <summary>An engine that has run one frame, so the clock already reports the frame time the first step reads.</summary>
    private static TestEngine Running(double frameTime = 1.0 / 60.0)
    {
        var t = new TestEngine(frameTime: frameTime);
        // Raised so that the tests with frames of one second get their full delta time instead of
        // a shortened one.
        t.Engine.Time.MaximumDeltaTime = 1f;
        t.Frames(1);
        return t;
    }

    private static Host NewHost(TestEngine t) => t.Engine.CreateObject("Host").AddComponent<Host>();

    /// <summary>
    /// Three decimals hide float noise, and the invariant culture keeps the decimal point the same
    /// on every machine.
    /// </summary>
    private static string Text(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    /// <summary>
    /// Each step covers 8 / fps of the distance left to 1.5. At 60 fps that is 0.1333, giving 0.2,
    /// then 0.2 + 1.3 × 0.1333 = 0.373, and the eighth step would reach about 1.02, which is
    /// reported as 1. At 30 fps the fourth step passes 1.
    /// </summary>
    [Theory]
    [InlineData(60, 8)]
    [InlineData(30, 4)]
    public void The_ease_toward_one_and_a_half_ends_on_exactly_one(int fps, int steps)
    {
        using var t = Running(1.0 / fps);
        var host = NewHost(t);
        var log = new List<string>();
        var handle = host.StartRoutine(SimpleCoroutine.LerpNormalizedEnumerator(v => log.Add(Text(v)), () => log.Add("done"), 8, 0, 1.5f, t.Engine.Time));
        // The start call takes the first step, so after steps - 2 more frames exactly one step is
        // still to come.
        t.Frames(steps - 2);
        Assert.True(handle.IsRunning);
        t.Frames(1);

        Assert.False(handle.IsRunning);
        // One report per step plus the final "done".
        Assert.Equal(steps + 1, log.Count);
        Assert.Equal(["1", "done"], log[^2..]);
        if (fps == 60)
        {
            Assert.Equal(["0.2", "0.373"], log[..2]);
        }
    }

    /// <summary>
    /// With 1 as the target, each step covers only a share of what is left, so the value comes
    /// close but never arrives. Code that waits for this ease to finish would wait forever.
    /// </summary>
    [Fact]
    public void The_ease_toward_one_never_ends()
    {
        using var t = Running();
        var host = NewHost(t);
        var values = new List<float>();
        var finished = false;
        var handle = host.StartRoutine(SimpleCoroutine.LerpNormalizedEnumerator(values.Add, () => finished = true, 8, 0, 1f, t.Engine.Time));
        t.Frames(600);
        Assert.True(handle.IsRunning);
        Assert.False(finished);
        // One value from the start call and one from each of the 600 frames.
        Assert.Equal(601, values.Count);
        Assert.All(values, v => Assert.True(v < 1f));
    }

    /// <summary>At a frame time of 1 s: the reports of each step, then "done" when it finishes.</summary>
    [Theory]
    [InlineData("towards", 5f, 5f, 4f, "done")] // equal ends: finished inside the start call, no report
    [InlineData("towards", 0f, 10f, 4f, "4 8 10 done")]
    [InlineData("towards", 10f, 0f, 4f, "6 2 0 done")]
    [InlineData("speed-of-value", 0f, 10f, 0f, "1 3 7 10 done")] // the speed is read before each move
    [InlineData("default-speed", 0f, 2f, 0f, "1 2 done")]
    [InlineData("angle", 350f, 10f, 6f, "356 362 368 10 done")] // the short way, past 360, then exactly 10
    [InlineData("angle", 10f, 350f, 6f, "4 -2 -8 350 done")]
    public void Constant_rate_approaches_report_each_step_and_land_on_the_end(string kind, float start, float end, float speed, string expected)
    {
        // With frames of one second, a speed is also the size of a step. From 0 to 10 at 4 this
        // gives 4, 8 and then 10, cut off at the end. With the speed v + 1, the steps are 1, 2 and
        // 4, and the last one, 8, is cut short at 10.
        using var t = Running(1.0);
        var host = NewHost(t);
        var log = new List<string>();
        Action<float> report = v => log.Add(Text(v));
        Action done = () => log.Add("done");
        var routine = kind switch
        {
            "towards" => SimpleCoroutine.MoveTowardsEnumerator(start, end, report, done, speed, t.Engine.Time),
            "speed-of-value" => SimpleCoroutine.MoveTowardsEnumerator(start, end, report, done, v => v + 1, t.Engine.Time),
            "default-speed" => SimpleCoroutine.MoveTowardsEnumerator(start, end, report, done, null, t.Engine.Time),
            _ => SimpleCoroutine.MoveTowardsAngleEnumerator(start, end, report, done, speed, t.Engine.Time),
        };

        host.StartRoutine(routine);
        // Checked before any frame runs: the first report, or "done" for equal ends, has to come
        // from inside the start call.
        Assert.Equal(expected == "done" ? "done" : expected.Split(' ')[0], string.Join(" ", log));
        // More frames than the longest row needs, so a report after "done" would show up too.
        t.Frames(10);
        Assert.Equal(expected, string.Join(" ", log));
    }

    [Theory]
    [InlineData(0.5f, 62)]
    [InlineData(0f, 2)]
    public void A_sequence_runs_its_routines_in_order_with_the_wait_after_each(float delayBetween, int framesToEnd)
    {
        using var t = Running();
        var host = NewHost(t);
        var log = new List<string>();
        // An iterator's body starts only when it is first stepped, so the logged frame number
        // tells when the sequence reached the routine and not when the list was made.
        IEnumerator OneFrame(string name)
        {
            log.Add(name + t.Engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture));
            yield return null;
        }

        var source = new List<IEnumerator> { OneFrame("a"), OneFrame("b") };
        host.StartRoutine(SimpleCoroutine.MergeSequence(source, () => log.Add("done" + t.Engine.Time.FrameCount.ToString(CultureInfo.InvariantCulture)), delayBetween));
        source.Add(OneFrame("late")); // copied at the first step: later additions are not run

        t.Frames(framesToEnd + 5);
        // Routine a starts in frame 1 and ends in frame 2. Half a second is 30 frames, so b starts
        // in frame 32, ends in 33, and "done" follows another 30 frames later in 63, which is 1 +
        // 62. Without a delay the frames are 1, 2 and 3.
        var bStart = delayBetween > 0 ? 32 : 2;
        Assert.Equal(["a1", "b" + bStart.ToString(CultureInfo.InvariantCulture), "done" + (1 + framesToEnd).ToString(CultureInfo.InvariantCulture)], log);
    }

    [Fact]
    public void The_shake_jitters_within_its_strength_and_puts_the_position_back_exactly()
    {
        using var t = Running();
        var host = NewHost(t);
        var origin = new Vector3(1.25f, -3.5f, 0.3f);
        host.Transform.LocalPosition = origin;
        var handle = host.StartRoutine(SimpleCoroutine.ShakeEnumerator(host.Transform, 0.2f, 0.1f));
        var moved = false;
        // A shake of 0.2 s lasts 12 frames, so these 11 looks all fall within it; the frames after
        // the loop let it finish.
        for (var i = 0; i < 11; i++)
        {
            var p = host.Transform.LocalPosition;
            moved |= p != origin;
            Assert.InRange(p.X, origin.X - 0.1f, origin.X + 0.1f);
            Assert.InRange(p.Y, origin.Y - 0.1f, origin.Y + 0.1f);
            Assert.Equal(origin.Z, p.Z);
            t.Frames(1);
        }

        t.Frames(2);
        Assert.True(moved);
        Assert.False(handle.IsRunning);
        // Compared without tolerance: the stored position must be put back, as subtracting the
        // offsets again could leave a rounding error.
        Assert.Equal(origin, host.Transform.LocalPosition);
    }

    [Fact]
    public void A_wobble_of_one_rotation_swings_out_and_straight_back_each_over_half_the_time()
    {
        using var t = Running();
        var host = NewHost(t);
        var angles = new List<float>();
        var handle = host.StartRoutine(SimpleCoroutine.NoRotationAnimation(host.Transform, 1, 0.4f, 10f));
        // The limit of 100 stops the loop if the wobble never finishes.
        while (handle.IsRunning && angles.Count < 100)
        {
            angles.Add(host.Transform.RotationZ);
            t.Frames(1);
        }

        // 12 frames out (the start call and 11 more), 12 back, one to finish; each half stops a frame's share short.
        Assert.Equal(25, angles.Count);
        var peak = angles.IndexOf(angles.Max());
        Assert.Equal(11, peak);
        // One frame's share of the swing is 10 / 12, about 0.83, hence a peak somewhat below 10
        // and a last angle below 1.
        Assert.InRange(angles[peak], 9f, 10f);
        Assert.All(angles, a => Assert.InRange(a, -0.001f, 10f));
        Assert.InRange(angles[^1], 0f, 1f);
        Assert.Single(t.Lines, l => l.Message == "rorororo");
    }

    [Fact]
    public void Create_adds_to_a_live_object_and_makes_its_own_for_none_or_a_destroyed_one()
    {
        using var t = Running();
        var host = NewHost(t);
        var onHost = SimpleCoroutine.Create(t.Engine, host.GameObject, false);
        Assert.Same(host.GameObject, onHost.GameObject);
        // True only when Create had to make the object itself, which decides below whether
        // finishing takes away the whole object or just the component.
        Assert.False(onHost.IsMineGameObject);

        var gone = t.Engine.CreateObject("Gone");
        t.Engine.Destroy(gone);
        // Lets the destruction go through, so Create really meets a destroyed object and not one
        // still waiting to go.
        t.Frames(1);
        foreach (var go in new[] { null, gone })
        {
            var own = SimpleCoroutine.Create(t.Engine, go, true);
            Assert.Equal("SimpleCoroutine", own.Name);
            Assert.True(own.IsMineGameObject);
            Assert.True(own.AutoDestruct);
        }
    }

    [Fact]
    public void A_condition_already_true_runs_the_action_and_destroys_before_the_call_returns()
    {
        using var t = Running();
        var host = NewHost(t);
        var onHost = SimpleCoroutine.Create(t.Engine, host.GameObject, true);
        var own = SimpleCoroutine.Create(t.Engine, null, true);
        var ran = 0;
        // The condition is tested inside the call itself, so no frame is needed before the action
        // runs.
        onHost.WaitUntil(() => true, () => ran++);
        own.WaitUntil(() => true, () => ran++);

        Assert.Equal(2, ran);
        Assert.True(onHost.Destroyed);
        Assert.False(onHost.IsActiveAndEnabled);
        Assert.True(host.GameObject.ActiveSelf); // only the component goes, not the object it sat on
        Assert.True(own.Destroyed);
        Assert.False(own.GameObject.ActiveSelf);
        t.Frames(1);
        // The component counts as destroyed and its object is inactive at once, but the object
        // itself goes only with the next frame.
        Assert.True(own.GameObject.IsDestroyed);
        // Starting anything on a destroyed component returns the empty handle instead of a running
        // one.
        Assert.Equal(default, onHost.Delay(0, () => ran++));
    }

    /// <summary>Every starter runs the caller's callback once, then the finishing step destroys the component.</summary>
    [Theory]
    [InlineData("Delay")]
    [InlineData("WaitUntil")]
    [InlineData("CallCoroutineForEveryFrame")]
    [InlineData("LerpNormalized")]
    [InlineData("Coroutine")]
    [InlineData("MoveTowards-function")]
    [InlineData("MoveTowards-speed")]
    [InlineData("MoveTowards-point")]
    [InlineData("MoveTowards-rotation")]
    [InlineData("MoveTowardsAngle")]
    public void Each_starter_finishes_exactly_once(string starter)
    {
        using var t = Running();
        var host = NewHost(t);
        var sc = SimpleCoroutine.Create(t.Engine, host.GameObject, true);
        var calls = 0;
        var frames = 0;
        var last = Vector3.Zero;
        Action done = () => calls++;
        IEnumerator TwoFrames()
        {
            yield return null;
            yield return null;
        }

        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 1f);
        // The last arm catches every other name, so a misspelt row would quietly test
        // MoveTowardsAngle.
        _ = starter switch
        {
            "Delay" => sc.Delay(0.1f, done),
            "WaitUntil" => sc.WaitUntil(() => t.Engine.Time.FrameCount > 5, done),
            "CallCoroutineForEveryFrame" => sc.CallCoroutineForEveryFrame(() => frames == 3, () => frames++, done),
            "LerpNormalized" => sc.LerpNormalized(null, done, 8, 0, 1.5f),
            "Coroutine" => sc.Coroutine(TwoFrames(), done),
            "MoveTowards-function" => sc.MoveTowards(0f, 1f, null, done, _ => 10f),
            "MoveTowards-speed" => sc.MoveTowards(0f, 1f, null, done, 10f),
            "MoveTowards-point" => sc.MoveTowards(Vector3.Zero, new Vector3(3, 4, 0), p => last = p, done, 50f),
            "MoveTowards-rotation" => sc.MoveTowards(Quaternion.Identity, q, null, done, 10f),
            _ => sc.MoveTowardsAngle(0f, 90f, null, done, 900f),
        };

        // The rows need far less than this: 0.1 s is 6 frames, and the point 5 units away at speed
        // 50 also takes 0.1 s. The spare frames would reveal a second callback.
        t.Frames(30);
        Assert.Equal(1, calls);
        Assert.True(sc.Destroyed);
        if (starter == "MoveTowards-point")
        {
            Assert.Equal(new Vector3(3, 4, 0), last);
        }
    }

    [Fact]
    public void Equal_points_at_time_scale_zero_stand_still_instead_of_turning_to_nan()
    {
        using var t = Running();
        var host = NewHost(t);
        // Equal points give a distance of zero and a stopped clock gives a step of zero; dividing
        // one by the other would turn the position into NaN. The frame that follows lets the clock
        // take up the new scale before the move starts.
        t.Engine.Time.TimeScale = 0;
        t.Frames(1);
        var seen = new List<Vector3>();
        var sc = SimpleCoroutine.Create(t.Engine, host.GameObject, false);
        sc.MoveTowards(Vector3.One, Vector3.One, seen.Add, null, 1f);
        t.Frames(3);
        // Guards the check below, which would pass without a single report.
        Assert.NotEmpty(seen);
        Assert.All(seen, p => Assert.Equal(Vector3.One, p));
    }

    [Fact]
    public void Stopping_by_hand_skips_the_callbacks_and_a_missing_termination_test_is_an_error()
    {
        using var t = Running();
        var host = NewHost(t);
        var sc = SimpleCoroutine.Create(t.Engine, host.GameObject, true);
        var calls = 0;
        var handle = sc.Delay(1f, () => calls++);
        sc.StopCoroutineManually();
        Assert.False(handle.IsRunning);
        Assert.True(sc.Destroyed);

        var plain = SimpleCoroutine.Create(t.Engine, host.GameObject, false);
        // Without a termination test, neither the per-frame action nor the final callback may run;
        // all that happens is a logged error.
        plain.CallCoroutineForEveryFrame(null, () => calls++, () => calls++);
        // The delay of one second is 60 frames, so 70 would be enough for a stopped Delay to give
        // itself away.
        t.Frames(70);
        Assert.Equal(0, calls);
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("Terminate Action important to Call this Coroutine", StringComparison.Ordinal));
        Assert.False(plain.Destroyed);
    }
}
