using System.Numerics;
using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Time;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Screens.Shared;

namespace MarbleTubes.Game.Board;

/// <summary>
/// A tube: a bounded stack of balls, bottom first. It knows where each ball sits, lifts its top ball
/// to the hover point above its mouth (the player's selection), gives up its top ball and takes one.
/// The model changes at once; balls are only asked to travel afterwards.
/// The tube's bottom is at its local origin and its axis runs along local +y.
/// </summary>
public sealed class Holder : Component, IInitializable<IEnumerable<Ball>>
{
    public int _maxBalls = 4;
    public float _ballRadius = 0.5f;
    public AudioClip? _popClip;
    public AudioClip? _putClip;
    public bool _interactable = true;
    public GameObject? _hoverMark;
    public GameObject? _cursorMark;
    public GameObject? _doneMark;

    private readonly List<Ball> _balls = [];
    private bool _isPending;
    private RoutineHandle _shake;

    // How far a shake has the glass off its place. Slots are where the tube rests, so a ball sent
    // to one mid-shake lands where it belongs and not where the glass happened to swing.
    private Vector3 _shakeOffset;

    public bool Initialized { get; private set; }
    public Ball? PendingBall { get; private set; }

    public bool IsFull => _balls.Count >= _maxBalls;
    public Ball? TopBall => _balls.Count > 0 ? _balls[^1] : null;
    public IReadOnlyList<Ball> Balls => _balls;

    /// <summary>The pointer is over the tube (drawn as a faint outline).</summary>
    public bool IsHovered
    {
        get => _hoverMark?.ActiveSelf ?? false;
        set => _hoverMark?.SetActive(value);
    }

    /// <summary>The keyboard cursor is on the tube.</summary>
    public bool HasCursor
    {
        get => _cursorMark?.ActiveSelf ?? false;
        set => _cursorMark?.SetActive(value);
    }

    /// <summary>
    /// The tube holds all of one colour and nothing else. Its cap goes on once the last ball has
    /// come to rest, so the ball never passes through it.
    /// </summary>
    public bool IsDone { get; set; }

    protected override void LateUpdate()
    {
        if (_doneMark is null)
        {
            return;
        }

        var show = IsDone && !(TopBall?.IsTravelling ?? false);
        if (show != _doneMark.ActiveSelf)
        {
            _doneMark.SetActive(show);
        }
    }

    public bool Interactable
    {
        get => _interactable;
        set => _interactable = value;
    }

    public bool IsPending
    {
        get => _isPending;
        set
        {
            if (value == _isPending)
            {
                return;
            }

            if (_balls.Count == 0)
            {
                _isPending = false;
                return;
            }

            if (value)
            {
                PendingBall = TopBall;
                PendingBall!.Move([PendingPoint]);
                PlayClipIfCan(_popClip, 0.35f);
            }
            else if (PendingBall is not null)
            {
                PendingBall.Move([GetBallPosition(_balls.Count - 1)]);
                PendingBall = null;
                PlayClipIfCan(_popClip, 0.35f);
            }

            _isPending = value;
        }
    }

    /// <summary>The hover point: the slot above a full tube's top slot, half a world unit higher still.</summary>
    public Vector2 PendingPoint => GetBallPosition(_maxBalls) + new Vector2(0, 0.5f);

    /// <summary>Slot <paramref name="index"/> (0 = bottom) in world coordinates; any index is accepted.</summary>
    public Vector2 GetBallPosition(int index)
    {
        var localY = ((index + 0.5f) * 2f) * _ballRadius;
        var world = Transform.TransformPoint(new Vector3(0, localY, 0)) - _shakeOffset;
        return new Vector2(world.X, world.Y);
    }

    public void Init(IEnumerable<Ball> item)
    {
        var balls = item.ToList();
        if (Initialized)
        {
            return;
        }

        _balls.AddRange(balls);
        for (var i = 0; i < _balls.Count; i++)
        {
            var p = GetBallPosition(i);
            _balls[i].Transform.Position = new Vector3(p.X, p.Y, 0);
        }

        Initialized = true;
    }

    /// <summary>Holds <paramref name="balls"/> (bottom first) at rest in its slots at once: a position shown again, not played.</summary>
    public void Place(IReadOnlyList<Ball> balls)
    {
        _balls.Clear();
        _balls.AddRange(balls);
        PendingBall = null;
        IsPending = false;
        for (var i = 0; i < _balls.Count; i++)
        {
            var p = GetBallPosition(i);
            _balls[i].Transform.Position = new Vector3(p.X, p.Y, 0);
        }
    }

    public Ball RemoveTopBall()
    {
        if (_balls.Count == 0)
        {
            throw new InvalidOperationException($"tube '{Name}' is empty");
        }

        var ball = _balls[^1];
        _balls.RemoveAt(_balls.Count - 1);
        PendingBall = null;
        IsPending = false;
        return ball;
    }

    public void Move(Ball ball) => Move(ball, []);

    /// <summary>Takes <paramref name="ball"/>, which travels through <paramref name="via"/> first (its way round other tubes).</summary>
    public void Move(Ball ball, Vector2[] via)
    {
        if (IsPending)
        {
            IsPending = false;
        }

        PlayClipIfCan(_putClip, 0.35f);
        _balls.Add(ball);
        ball.Move([.. via, PendingPoint + new Vector2(0, 0.1f), GetBallPosition(_balls.Count - 1)]);
    }

    /// <summary>
    /// The glass in world units (Y its bottom edge; world y points up), as the tube art draws it:
    /// two ball radii and a rim wide, a ball's height per slot and a little foot and lip tall.
    /// </summary>
    public Rect Glass
    {
        get
        {
            var p = Transform.Position;
            var w = (_ballRadius * 2f) + 0.2f;
            return new Rect(p.X - (w / 2), p.Y, w, (_maxBalls * _ballRadius * 2f) + 0.45f);
        }
    }

    public void PlayClipIfCan(AudioClip? clip, float volume) => AudioManager.PlayClipIfCan(clip, volume);

    /// <summary>The tube is shaking now.</summary>
    public bool IsShaking => _shake.IsRunning;

    /// <summary>Shakes the tube sideways, the sign of a refused drop.</summary>
    public void Shake()
    {
        // A second shake would take the shaken position as its rest and leave the tube off its place.
        if (_shake.IsRunning || Motion.Reduced)
        {
            return;
        }

        _shake = StartRoutine(SideShake());
    }

    /// <summary>
    /// A damped sideways swing of the glass and the balls resting in it, so the tube reads as one
    /// object; a ball that is travelling (or lifted) belongs to its travel and is left alone.
    /// </summary>
    private System.Collections.IEnumerator SideShake()
    {
        const float Seconds = 0.35f;
        const float Amplitude = 0.14f;
        const float Swings = 3f;
        var origin = Transform.LocalPosition;
        var elapsed = 0f;
        while (elapsed < Seconds)
        {
            var t = elapsed / Seconds;
            var dx = Amplitude * (1f - t) * MathF.Sin(t * Swings * 2f * MathF.PI);
            var before = Transform.Position;
            Transform.LocalPosition = origin + new Vector3(dx, 0, 0);
            _shakeOffset += Transform.Position - before;
            PlaceRestingBalls();
            elapsed += Engine.Time.DeltaTime;
            yield return null;
        }

        Transform.LocalPosition = origin;
        _shakeOffset = Vector3.Zero;
        PlaceRestingBalls();
    }

    private void PlaceRestingBalls()
    {
        for (var i = 0; i < _balls.Count; i++)
        {
            var b = _balls[i];
            if (b == PendingBall || b.IsTravelling)
            {
                continue;
            }

            var p = GetBallPosition(i);
            b.Transform.Position = new Vector3(p.X + _shakeOffset.X, p.Y + _shakeOffset.Y, 0);
        }
    }
}
