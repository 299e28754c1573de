using System.Collections;
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Time;

namespace MarbleTubes.Game.Toolkit;

/// <summary>
/// The game's routine toolkit. The instance operations start their routine on this component and
/// run its finishing step (<see cref="FinishAndDestroy"/>) exactly once when the routine finishes;
/// with <see cref="AutoDestruct"/> that step removes the component, or the object made for it, so a
/// fire-and-forget wait cleans up after itself. The static factories only build routines; callers run
/// them on a component of their own.
/// Routines that read the frame time take an optional clock: the instance operations pass their
/// engine's, and a factory called without one reads the running engine's clock at its first step.
/// </summary>
public sealed class SimpleCoroutine : Component
{
    private const string HostName = "SimpleCoroutine";

    /// <summary>The component sits on an object <see cref="Create"/> made for it.</summary>
    public bool IsMineGameObject { get; private set; }

    /// <summary>A finished routine or <see cref="StopCoroutineManually"/> destroys the component (or its own object).</summary>
    public bool AutoDestruct { get; set; }

    /// <summary>True once the finishing step has destroyed this component; it starts nothing more.</summary>
    public bool Destroyed { get; private set; }

    /// <summary>
    /// Adds a toolkit component to <paramref name="go"/>, or, when there is none or it is gone, to a
    /// new object of <paramref name="engine"/> named "SimpleCoroutine" that belongs to the component.
    /// </summary>
    public static SimpleCoroutine Create(GameEngine engine, GameObject? go = null, bool autoDestruct = false)
    {
        SimpleCoroutine sc;
        if (go is { IsDestroyed: false, IsDestroyPending: false })
        {
            sc = go.AddComponent<SimpleCoroutine>();
        }
        else
        {
            var host = new GameObject(engine, HostName);
            sc = host.AddComponent<SimpleCoroutine>();
            sc.IsMineGameObject = true;
        }

        sc.AutoDestruct = autoDestruct;
        return sc;
    }

    /// <summary>The finishing step: the callback, then, with <see cref="AutoDestruct"/>, destruction.</summary>
    public void FinishAndDestroy(Action? onFinished)
    {
        onFinished?.Invoke();
        if (AutoDestruct)
        {
            DestroySelf();
        }
    }

    public void StopCoroutineManually()
    {
        StopAllRoutines();
        FinishAndDestroy(null);
    }

    // ----- starters -----

    public RoutineHandle Delay(float delay, Action? onFinished) => Run(DelayEnumerator(delay, Finisher(onFinished)));

    public RoutineHandle WaitUntil(Func<bool> condition, Action? action) => Run(WaitUntilEnumerator(condition, Finisher(action)));

    public RoutineHandle CallCoroutineForEveryFrame(Func<bool>? terminateFunc, Action? frameFunction, Action? onFinished) =>
        Run(CallCoroutineForEveryFrameEnumerator(terminateFunc, frameFunction, Finisher(onFinished)));

    public RoutineHandle LerpNormalized(Action<float>? onCallOnFrame, Action? onFinished, float lerpSpeed, float startNormalized, float targetNormalized) =>
        Run(LerpNormalizedEnumerator(onCallOnFrame, Finisher(onFinished), lerpSpeed, startNormalized, targetNormalized, Time));

    public RoutineHandle Coroutine(IEnumerator coroutine, Action? completed) => Run(CoroutineEnumerator(coroutine, Finisher(completed)));

    public RoutineHandle MoveTowards(float start, float end, Action<float>? onCallOnFrame, Action? onFinished, Func<float, float>? speed) =>
        Run(MoveTowardsEnumerator(start, end, onCallOnFrame, Finisher(onFinished), speed, Time));

    public RoutineHandle MoveTowards(float start, float end, Action<float>? onCallOnFrame, Action? onFinished, float speed) =>
        Run(MoveTowardsEnumerator(start, end, onCallOnFrame, Finisher(onFinished), _ => speed, Time));

    /// <summary>Moves a point at <paramref name="speed"/> units per second, through the 0-to-1 form.</summary>
    public RoutineHandle MoveTowards(Vector3 start, Vector3 end, Action<Vector3>? onFrame, Action? onFinished, float speed)
    {
        var distance = Vector3.Distance(start, end);

        // Two equal points make the normalized speed infinite, and infinity times a paused frame is NaN.
        var normalizedSpeed = distance > 0 ? MathF.Min(speed / distance, float.MaxValue) : float.MaxValue;
        return MoveTowards(0f, 1f, n => onFrame?.Invoke(start + ((end - start) * Math.Clamp(n, 0f, 1f))), onFinished, normalizedSpeed);
    }

    public RoutineHandle MoveTowards(Quaternion start, Quaternion end, Action<Quaternion>? onFrame, Action? onFinished, float normalizedSpeed) =>
        MoveTowards(0f, 1f, n => onFrame?.Invoke(Quaternion.Lerp(start, end, Math.Clamp(n, 0f, 1f))), onFinished, normalizedSpeed);

    public RoutineHandle MoveTowardsAngle(float start, float end, Action<float>? onCallOnFrame, Action? onFinished, float speed) =>
        Run(MoveTowardsAngleEnumerator(start, end, onCallOnFrame, Finisher(onFinished), speed, Time));

    // ----- routine factories -----

    public static IEnumerator DelayEnumerator(float delay, Action? onFinished)
    {
        yield return new WaitForSeconds(delay);
        onFinished?.Invoke();
    }

    /// <summary>Tests the condition every step, the first included; a condition already true ends inside the start call.</summary>
    public static IEnumerator WaitUntilEnumerator(Func<bool> condition, Action? completed)
    {
        while (!condition())
        {
            yield return null;
        }

        completed?.Invoke();
    }

    public static IEnumerator CallCoroutineForEveryFrameEnumerator(Func<bool>? terminateFunc, Action? frameFunction, Action? onFinished)
    {
        if (terminateFunc is null)
        {
            throw new InvalidOperationException("Terminate Action important to Call this Coroutine");
        }

        while (!terminateFunc())
        {
            frameFunction?.Invoke();
            yield return null;
        }

        onFinished?.Invoke();
    }

    public static LerpNormalizedRoutine LerpNormalizedEnumerator(Action<float>? onCallOnFrame, Action? onFinished, float lerpSpeed, float startNormalized, float targetNormalized, Clock clock) =>
        new(onCallOnFrame, onFinished, lerpSpeed, startNormalized, targetNormalized, clock);

    public static IEnumerator CoroutineEnumerator(IEnumerator coroutine, Action? completed)
    {
        yield return coroutine;
        completed?.Invoke();
    }

    /// <summary>Runs the routines one after another, with the wait after each one, the last included.</summary>
    public static IEnumerator MergeSequence(IEnumerable<IEnumerator> coroutines, Action? completed, float delayBetween)
    {
        var list = coroutines.ToList();
        var wait = delayBetween > 0 ? new WaitForSeconds(delayBetween) : null;
        foreach (var routine in list)
        {
            yield return routine;
            if (wait is not null)
            {
                yield return wait;
            }
        }

        completed?.Invoke();
    }

    public static IEnumerator MoveTowardsEnumerator(float start, float end, Action<float>? onCallOnFrame, Action? onFinished, float speed, Clock clock)
    {
        yield return MoveTowardsEnumerator(start, end, onCallOnFrame, onFinished, _ => speed, clock);
    }

    /// <summary>
    /// Moves a number toward <paramref name="end"/> at the rate the speed function gives for the value
    /// before each move; null is a speed of 1. Equal ends finish at once without a report.
    /// </summary>
    public static IEnumerator MoveTowardsEnumerator(float start, float end, Action<float>? onCallOnFrame, Action? onFinished, Func<float, float>? speed, Clock clock)
    {
        speed ??= static _ => 1f;
        if (start == end)
        {
            onFinished?.Invoke();
            yield break;
        }

        var time = clock;
        var current = start;
        while (true)
        {
            var step = speed(current) * time.DeltaTime;
            current = MathF.Abs(end - current) <= step ? end : current + (MathF.Sign(end - current) * step);
            if (Reached(start, end, current))
            {
                onCallOnFrame?.Invoke(end);
                onFinished?.Invoke();
                yield break;
            }

            onCallOnFrame?.Invoke(current);
            yield return null;
        }
    }

    /// <summary>
    /// Turns an angle in degrees the short way round. The value is not wrapped on the way, so 350 to 10
    /// rises past 360 and then lands on exactly 10.
    /// </summary>
    public static IEnumerator MoveTowardsAngleEnumerator(float start, float end, Action<float>? onCallOnFrame, Action? onFinished, float speed, Clock clock)
    {
        if (start == end)
        {
            onFinished?.Invoke();
            yield break;
        }

        var time = clock;
        var current = start;
        while (true)
        {
            var step = speed * time.DeltaTime;
            var d = end - current;
            d = Math.Clamp(d - (MathF.Floor(d / 360f) * 360f), 0f, 360f);
            if (d > 180f)
            {
                d -= 360f;
            }

            current = -step < d && d < step ? end : current + (MathF.Sign(d) * step);
            if (Reached(start, end, current))
            {
                onCallOnFrame?.Invoke(end);
                onFinished?.Invoke();
                yield break;
            }

            onCallOnFrame?.Invoke(current);
            yield return null;
        }
    }

    /// <summary>Jitters the local position for <paramref name="time"/> seconds, then puts it back exactly.</summary>
    public static IEnumerator ShakeEnumerator(Transform target, float time, float strength)
    {
        var engine = target.GameObject.Engine;
        var origin = target.LocalPosition;
        var elapsed = 0f;
        while (elapsed < time)
        {
            var r1 = engine.Random.Range(-1f, 1f);
            var r2 = engine.Random.Range(-1f, 1f);
            target.LocalPosition = new Vector3(origin.X + (r1 * strength), origin.Y + (r2 * strength), origin.Z);
            elapsed += engine.Time.DeltaTime;
            yield return null;
        }

        target.LocalPosition = origin;
    }

    /// <summary>
    /// Turns the world rotation toward <paramref name="to"/> over <paramref name="time"/> seconds. It
    /// stops without a last write, one frame's share short of the goal; the wobble relies on the
    /// next swing (or the next travel) taking over from wherever it stopped.
    /// </summary>
    public static IEnumerator LookAt(Transform target, Quaternion to, float time)
    {
        var clock = target.GameObject.Engine.Time;
        var from = target.Rotation;
        var elapsed = 0f;
        while (elapsed < time)
        {
            target.Rotation = Quaternion.Slerp(from, to, elapsed / time);
            elapsed += clock.DeltaTime;
            yield return null;
        }
    }

    /// <summary>
    /// The head-shake wobble about the view axis: a half swing to +strength, full swings alternating
    /// sides, a half swing back; (rotations − 1) × time ÷ rotations in all.
    /// </summary>
    public static IEnumerator NoRotationAnimation(Transform target, int rotations, float time, float strength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rotations, 1);
        var q0 = target.Rotation;
        var p = time / rotations;
        var count = 1;
        var sign = 1f;
        yield return LookAt(target, Rotate(q0, strength), p / 2f);
        while (count < rotations - 1)
        {
            sign = -sign;
            count++;
            yield return LookAt(target, Rotate(q0, sign * strength), p);
        }

        target.GameObject.Engine.Log.Info("rorororo");
        yield return LookAt(target, q0, p / 2f);
        yield return null;

        // A turn in q's own frame: q on the left, the turn about z on the right.
        static Quaternion Rotate(Quaternion q, float angle) => q * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
    }

    private static bool Reached(float start, float end, float current) =>
        (end > start && current >= end) || (end < start && current <= end);

    private Action Finisher(Action? callback) => () => FinishAndDestroy(callback);

    private RoutineHandle Run(IEnumerator routine)
    {
        if (Destroyed)
        {
            Engine.Log.Warning($"routine not started: the SimpleCoroutine on '{Name}' is destroyed");
            return default;
        }

        return StartRoutine(routine);
    }

    // The engine removes whole objects only, at the end of the frame. An object made for this
    // component goes inactive at once and is destroyed then; on somebody else's object the component
    // is stopped and switched off, which is as gone as a component without hooks can be.
    private void DestroySelf()
    {
        if (Destroyed)
        {
            return;
        }

        Destroyed = true;
        StopAllRoutines();
        if (IsMineGameObject)
        {
            GameObject.SetActive(false);
            Engine.Destroy(GameObject);
        }
        else
        {
            Enabled = false;
            Engine.Destroy(this);
        }
    }
}
