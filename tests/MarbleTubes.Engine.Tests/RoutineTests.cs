/*
 * Checks routines and timed calls on a component as frames pass: when their steps run, which clock
 * their waits follow and what ends them. Steps writes one log entry before its wait and one after,
 * so the order and absence of entries show how far a routine got. The headless step is 1/60 s,
 * which turns frame counts into times.
 */
using System.Collections;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Time;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

public sealed class RoutineTests
{
    private sealed class Host : Component
    {
        public int Calls { get; private set; }

        public void Tick() => Calls++;
    }

    private static IEnumerator Steps(List<string> log, object? wait, string name)
    {
        log.Add(name + ":1");
        yield return wait;
        log.Add(name + ":2");
    }

    [Fact]
    public void The_first_step_runs_inside_the_start_call_and_nested_routines_run_to_their_end()
    {
        using var t = new TestEngine();
        var host = t.Engine.CreateObject("H").AddComponent<Host>();
        var log = new List<string>();

        IEnumerator Outer()
        {
            log.Add("outer:1");
            yield return Steps(log, null, "inner");
            log.Add("outer:2");
        }

        host.StartRoutine(Outer());
        // The nested routine also takes its first step within the start call; only its null wait
        // holds both back until the next frame.
        Assert.Equal(["outer:1", "inner:1"], log);
        t.Frames(1);
        Assert.Equal(["outer:1", "inner:1", "inner:2", "outer:2"], log);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_while_real_time_waits_go_on()
    {
        using var t = new TestEngine();
        var host = t.Engine.CreateObject("H").AddComponent<Host>();
        var log = new List<string>();
        host.StartRoutine(Steps(log, new WaitForSeconds(0.1f), "scaled"));
        host.StartRoutine(Steps(log, new WaitForSecondsRealtime(0.1f), "real"));
        t.Engine.Time.TimeScale = 0;
        // Thirty frames are half a second of real time, well past the 0.1 s wait, while scaled
        // time has not moved. The six frames at scale 1 below supply the scaled 0.1 s.
        t.Frames(30);
        Assert.Equal(["scaled:1", "real:1", "real:2"], log);
        t.Engine.Time.TimeScale = 1;
        t.Frames(6);
        Assert.Equal("scaled:2", log[^1]);
    }

    [Fact]
    public void Routines_die_with_their_host_and_a_stale_handle_stops_nothing()
    {
        using var t = new TestEngine();
        var host = t.Engine.CreateObject("H").AddComponent<Host>();
        var log = new List<string>();
        var first = host.StartRoutine(Steps(log, null, "a"));
        t.Frames(1);
        Assert.False(first.IsRunning);

        var second = host.StartRoutine(Steps(log, new WaitForSeconds(1), "b"));
        host.StopRoutine(first); // the slot is reused by the second routine; the old handle must not stop it
        Assert.True(second.IsRunning);

        host.GameObject.SetActive(false);
        Assert.False(second.IsRunning);
        // Switching the object on again must not revive the routine; 90 frames are 1.5 s, longer
        // than its 1 s wait.
        host.GameObject.SetActive(true);
        t.Frames(90);
        Assert.DoesNotContain("b:2", log);
    }

    [Fact]
    public void Each_timed_call_runs_once_after_its_delay_in_scaled_time()
    {
        using var t = new TestEngine();
        var host = t.Engine.CreateObject("H").AddComponent<Host>();
        host.Invoke(nameof(Host.Tick), 0.5f);
        // A second call to the same method is queued beside the first and does not replace it, so
        // both must arrive.
        host.Invoke(nameof(Host.Tick), 0.5f);
        // 29 frames are 0.483 s and 31 are 0.517 s. The frame at exactly 0.5 s is left out, since
        // rounding decides on which side it falls.
        t.Frames(29);
        Assert.Equal(0, host.Calls);
        t.Frames(2);
        Assert.Equal(2, host.Calls);
        t.Frames(60);
        Assert.Equal(2, host.Calls);
    }
}
