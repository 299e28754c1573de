using System.Collections;
using MarbleTubes.Engine.Time;

namespace MarbleTubes.Game.Toolkit;

/// <summary>
/// The ease-out behind <see cref="SimpleCoroutine.LerpNormalizedEnumerator"/>: each step the value
/// moves the fraction lerpSpeed × frame time of the way toward the target, and the routine ends in
/// the step the value reaches 1 (reported as exactly 1). A class rather than an iterator so a caller
/// that eases often, like every ball leg, restarts one instance instead of making a routine per leg.
/// </summary>
public sealed class LerpNormalizedRoutine : IEnumerator
{
    private Action<float>? _onCallOnFrame;
    private Action? _onFinished;
    private Clock _clock;
    private float _speed;
    private float _current;
    private float _target;
    private bool _done;

    /// <param name="clock">The frame time the ease follows.</param>
    public LerpNormalizedRoutine(Action<float>? onCallOnFrame, Action? onFinished, float lerpSpeed, float startNormalized, float targetNormalized, Clock clock) =>
        Restart(onCallOnFrame, onFinished, lerpSpeed, startNormalized, targetNormalized, clock);

    public object? Current => null;

    public float Value => _current;

    /// <summary>Sets the routine up afresh. Only for an instance no scheduler is running any more.</summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(_clock))]
    public void Restart(Action<float>? onCallOnFrame, Action? onFinished, float lerpSpeed, float startNormalized, float targetNormalized, Clock clock)
    {
        _onCallOnFrame = onCallOnFrame;
        _onFinished = onFinished;
        _speed = lerpSpeed;
        _current = startNormalized;
        _target = targetNormalized;
        _clock = clock;
        _done = false;
    }

    public bool MoveNext()
    {
        if (_done)
        {
            return false;
        }

        var t = Math.Clamp(_speed * _clock.DeltaTime, 0f, 1f);
        _current += (_target - _current) * t;

        // The end is 1, not the target: a target above 1 makes the ease cross 1 after a few frames
        // while still moving quickly; a target of 1 or less never ends.
        if (_current >= 1f)
        {
            _current = 1f;
            _done = true;
            _onCallOnFrame?.Invoke(1f);
            _onFinished?.Invoke();
            return false;
        }

        _onCallOnFrame?.Invoke(_current);
        return true;
    }

    public void Reset() => throw new NotSupportedException("routines are never reset; use Restart");
}
