using System.Collections;
using System.Numerics;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Board;

/// <summary>
/// A ball's travel through a path of world points, leg after leg. Each leg starts from wherever the
/// ball is, eases toward its point (speed 8 toward 1.5, about eight frames at 60 fps whatever the
/// length) and lands exactly on it. A class rather than an iterator so a ball keeps one and restarts
/// it on every move: a board full of moving balls allocates nothing, per move or per frame.
/// </summary>
internal sealed class BallTravel : IEnumerator
{
    private const float EaseSpeed = 8f;
    private const float EaseTarget = 1.5f;

    private readonly Ball _ball;
    private readonly LerpNormalizedRoutine _ease;
    private readonly Action<float> _place;
    private Vector2[] _path = new Vector2[2];
    private int _count;
    private int _next;
    private bool _clearTilt;
    private bool _beginning;
    private bool _inLeg;
    private Vector2 _from;
    private Vector2 _to;

    public BallTravel(Ball ball)
    {
        _ball = ball;
        _place = Place;
        _ease = new LerpNormalizedRoutine(null, null, EaseSpeed, 0f, EaseTarget, ball.Time);
    }

    public object? Current => _ease;

    /// <summary>Sets up a fresh travel; the path is copied. Only while no scheduler runs this instance.</summary>
    public BallTravel Restart(ReadOnlySpan<Vector2> path, bool clearTilt)
    {
        if (_path.Length < path.Length)
        {
            _path = new Vector2[path.Length];
        }

        path.CopyTo(_path);
        _count = path.Length;
        _next = 0;
        _clearTilt = clearTilt;
        _beginning = true;
        _inLeg = false;
        return this;
    }

    public bool MoveNext()
    {
        if (_beginning)
        {
            _beginning = false;

            // Clears a tilt an interrupted wobble left; a wobble still running goes on turning the image.
            if (_clearTilt && _ball._imageContainer is { } image)
            {
                image.Rotation = Quaternion.Identity;
            }
        }
        else if (_inLeg)
        {
            _inLeg = false;
            SetPosition(_to);
        }

        if (_next >= _count)
        {
            return false;
        }

        _to = _path[_next++];
        var p = _ball.Transform.Position;
        _from = new Vector2(p.X, p.Y);
        _ease.Restart(_place, null, EaseSpeed, 0f, EaseTarget, _ball.Time);
        _inLeg = true;
        return true;
    }

    public void Reset() => throw new NotSupportedException("routines are never reset; use Restart");

    private void Place(float n)
    {
        var c = Math.Clamp(n, 0f, 1f);
        SetPosition(new Vector2(_from.X + ((_to.X - _from.X) * c), _from.Y + ((_to.Y - _from.Y) * c)));
    }

    private void SetPosition(Vector2 p) => _ball.Transform.Position = new Vector3(p.X, p.Y, 0);
}
