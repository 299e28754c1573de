using System.Collections.Concurrent;
using System.Reflection;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
namespace MarbleTubes.Engine.Time;

/// <summary>
/// Calls of a component's named parameterless method after a delay of scaled time. Every schedule
/// adds one call; cancelling removes all pending calls of that name.
/// </summary>
public sealed class TimedCalls
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();

    private readonly List<(Component Target, string Name, MethodInfo Method, double Due)> _pending = [];
    private readonly List<(Component Target, string Name, MethodInfo Method, double Due)> _due = [];
    private readonly Clock _clock;
    private readonly Log _log;

    internal TimedCalls(Clock clock, Log log)
    {
        _clock = clock;
        _log = log;
    }

    public int PendingCount => _pending.Count;

    public void Schedule(Component target, string methodName, float delay)
    {
        var type = target.GetType();
        if (!Methods.TryGetValue((type, methodName), out var method))
        {
            method = Methods.GetOrAdd((type, methodName), type.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes));
        }

        if (method is null)
        {
            _log.Error($"timed call: {target.GetType().Name} has no method '{methodName}' without arguments");
            return;
        }

        _pending.Add((target, methodName, method, _clock.Time + Math.Max(0f, delay)));
    }

    public void Cancel(Component target, string? methodName)
    {
        _pending.RemoveAll(p => p.Target == target && (methodName is null || p.Name == methodName));
    }

    public bool IsScheduled(Component target, string methodName)
    {
        foreach (var p in _pending)
        {
            if (p.Target == target && p.Name == methodName)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Scaled time of the earliest pending call, or infinity when none is pending.</summary>
    internal double NextDue
    {
        get
        {
            var next = double.PositiveInfinity;
            foreach (var p in _pending)
            {
                next = Math.Min(next, p.Due);
            }

            return next;
        }
    }

    internal void RunDue()
    {
        // Take the due calls out first: a call may schedule or cancel others, and a call it schedules
        // for now runs next frame, never in a loop within this one.
        _due.Clear();
        for (var i = 0; i < _pending.Count;)
        {
            var p = _pending[i];
            if (p.Target.IsDestroyed || _clock.Time + 1e-6 >= p.Due)
            {
                _pending.RemoveAt(i);
                if (!p.Target.IsDestroyed)
                {
                    _due.Add(p);
                }

                continue;
            }

            i++;
        }

        foreach (var p in _due)
        {
            try
            {
                p.Method.Invoke(p.Target, null);
            }
            catch (TargetInvocationException e)
            {
                _log.Error($"timed call {p.Target.GetType().Name}.{p.Name} failed: {e.InnerException}");
            }
        }

        _due.Clear();
    }
}
