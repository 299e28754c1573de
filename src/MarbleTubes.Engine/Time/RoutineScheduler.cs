using System.Collections;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
namespace MarbleTubes.Engine.Time;

/// <summary>
/// Runs routines (iterator methods) a step at a time. A routine's first step runs inside
/// <see cref="Start"/>; later steps run when what it yielded is satisfied:
/// <c>null</c> → next frame, <see cref="WaitForSeconds"/> → scaled time (stands still at time scale 0),
/// <see cref="WaitForSecondsRealtime"/> → real time, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitForFixedUpdate"/>, another <see cref="IEnumerator"/> → run it nested to its end
/// (its first step at once), a <see cref="RoutineHandle"/> → wait until that routine ends.
/// A routine stepped once in a frame is not stepped again in the same pass.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _active = [];
    private readonly Stack<Routine> _pool = new();
    private readonly Clock _clock;
    private readonly Log _log;
    private bool _needsCompaction;

    internal RoutineScheduler(Clock clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    public int RunningCount
    {
        get
        {
            var n = 0;
            foreach (var r in _active)
            {
                if (r.Running)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public RoutineHandle Start(Component host, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!host.GameObject.ActiveInHierarchy || host.GameObject.IsDestroyed)
        {
            _log.Warning($"routine not started: '{host.Name}' is inactive");
            return default;
        }

        var r = _pool.Count > 0 ? _pool.Pop() : new Routine();
        r.Host = host;
        r.Running = true;
        r.Stack.Add(routine);
        _active.Add(r);
        var handle = new RoutineHandle(r, r.Generation);
        Step(r);
        return handle;
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning)
        {
            End(handle.Routine!);
        }
    }

    public void StopAll(Component host)
    {
        foreach (var r in _active)
        {
            if (r.Running && r.Host == host)
            {
                End(r);
            }
        }
    }

    internal void StopAllOf(GameObject obj)
    {
        foreach (var r in _active)
        {
            if (r.Running && r.Host!.GameObject == obj)
            {
                End(r);
            }
        }
    }

    /// <summary>
    /// Real seconds until some routine is due, at most <paramref name="cap"/>: a routine waiting on
    /// time wakes on the dot; one waiting on frames, a tick or another routine is looked at again
    /// after the cap.
    /// </summary>
    internal double SecondsUntilDue(double cap)
    {
        var soonest = cap;
        foreach (var r in _active)
        {
            if (!r.Running)
            {
                continue;
            }

            var wait = r.Wait switch
            {
                RoutineWait.ScaledTime => _clock.TimeScale > 0 ? (r.WakeAt - _clock.Time) / _clock.TimeScale : cap,
                RoutineWait.RealTime => r.WakeAt - _clock.RealtimeSinceStartup,
                _ => cap,
            };
            soonest = Math.Min(soonest, wait);
        }

        return Math.Max(0, soonest);
    }

    /// <summary>Resumes routines waiting on frames, scaled or real time, or another routine.</summary>
    internal void ResumeFramePass()
    {
        var frame = _clock.FrameCount;
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (!r.Running || r.LastStepFrame == frame)
            {
                continue;
            }

            var due = r.Wait switch
            {
                RoutineWait.Frame => true,
                RoutineWait.ScaledTime => _clock.Time + 1e-6 >= r.WakeAt,
                RoutineWait.RealTime => _clock.RealtimeSinceStartup + 1e-6 >= r.WakeAt,
                RoutineWait.OtherRoutine => !r.WaitingOn.IsRunning,
                _ => false,
            };
            if (due)
            {
                Step(r);
            }
        }

        Compact();
    }

    internal void ResumePass(RoutineWait wait)
    {
        var count = _active.Count;
        for (var i = 0; i < count; i++)
        {
            var r = _active[i];
            if (r.Running && r.Wait == wait)
            {
                Step(r);
            }
        }

        Compact();
    }

    private void Step(Routine r)
    {
        var gen = r.Generation;
        r.LastStepFrame = _clock.FrameCount;
        while (r.Running && r.Generation == gen)
        {
            var top = r.Stack[^1];
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                _log.Error($"routine on '{r.Host?.Name}' failed: {e}");
                if (r.Generation == gen)
                {
                    End(r);
                }

                return;
            }

            if (!r.Running || r.Generation != gen)
            {
                return; // the step stopped its own routine
            }

            if (!moved)
            {
                r.Stack.RemoveAt(r.Stack.Count - 1);
                if (r.Stack.Count == 0)
                {
                    End(r);
                    return;
                }

                continue; // the parent resumes at once when a nested routine ends
            }

            switch (top.Current)
            {
                case null:
                    r.Wait = RoutineWait.Frame;
                    return;
                case WaitForSeconds w:
                    r.Wait = RoutineWait.ScaledTime;
                    r.WakeAt = _clock.Time + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    r.Wait = RoutineWait.RealTime;
                    r.WakeAt = _clock.RealtimeSinceStartup + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    r.Wait = RoutineWait.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    r.Wait = RoutineWait.FixedTick;
                    return;
                case IEnumerator nested:
                    r.Stack.Add(nested);
                    continue;
                case RoutineHandle other when other.IsRunning:
                    r.Wait = RoutineWait.OtherRoutine;
                    r.WaitingOn = other;
                    return;
                case RoutineHandle:
                    continue;
                default:
                    r.Wait = RoutineWait.Frame;
                    return;
            }
        }
    }

    private void End(Routine r)
    {
        r.Running = false;
        r.Generation++;
        r.Stack.Clear();
        r.Host = null;
        r.WaitingOn = default;
        _needsCompaction = true;
    }

    private void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        var w = 0;
        for (var i = 0; i < _active.Count; i++)
        {
            var r = _active[i];
            if (r.Running)
            {
                _active[w++] = r;
            }
            else
            {
                _pool.Push(r);
            }
        }

        _active.RemoveRange(w, _active.Count - w);
    }
}
