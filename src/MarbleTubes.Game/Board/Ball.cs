using System.Collections;
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Time;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Board;

/// <summary>
/// A ball: a colour group id and the look of that group. Its own position is what travels; its
/// image child is what the refusal wobble turns.
/// </summary>
public sealed class Ball : Component
{
    private const int WobbleSwings = 6;
    private const float WobbleSeconds = 0.4f;
    private const float WobbleDegrees = 2f;

    public int _groupId;
    public SpriteRenderer? _renderer;
    public Transform? _imageContainer;
    public Color[] _groupColors = [];
    public Sprite[] _groupSprites = [];
    public bool _useSprites = true;
    public RoutineHandle _moveCoroutine;

    private BallTravel? _travel;
    private RoutineHandle _wobble;

    public int GroupId
    {
        get => _groupId;
        set
        {
            _groupId = value;
            var tableLength = _useSprites ? _groupSprites.Length : _groupColors.Length;
            if (value < 0 || value >= tableLength)
            {
                Engine.Log.Warning("No Color Found for Id");
                return;
            }

            if (_renderer is null)
            {
                return;
            }

            if (_useSprites)
            {
                _renderer.Sprite = _groupSprites[value];
            }
            else
            {
                _renderer.Color = _groupColors[value];
            }
        }
    }

    /// <summary>
    /// Replaces the ball's travel with one through <paramref name="path"/>, starting from where the
    /// ball is now. The path is copied, so callers may reuse their array.
    /// </summary>
    public void Move(Vector2[] path)
    {
        if (path.Length == 0)
        {
            return;
        }

        // Every lift, lower and drop is one player action, which the ad pacing counts.
        BoardEvents.Of(Engine).RaiseBallMoved();
        StopRoutine(_moveCoroutine);
        _travel ??= new BallTravel(this);
        _moveCoroutine = StartRoutine(_travel.Restart(path, clearTilt: true));
    }

    public bool IsTravelling => _moveCoroutine.IsRunning;

    /// <summary>
    /// Holds the ball at <paramref name="world"/> under the player's pointer: its travel stops, and
    /// the next <see cref="Move"/> sets off from here.
    /// </summary>
    public void Hold(Vector2 world)
    {
        StopRoutine(_moveCoroutine);
        Transform.Position = new Vector3(world.X, world.Y, Transform.Position.Z);
    }

    /// <summary>The travel routine through a path, first clearing any tilt of the image.</summary>
    public IEnumerator MoveBallEnumerator(Vector2[] path) => new BallTravel(this).Restart(path, clearTilt: true);

    /// <summary>The routine of one leg: from wherever the ball is when it starts to <paramref name="target"/>.</summary>
    public IEnumerator MoveBallEnumerator(Vector2 target) => new BallTravel(this).Restart([target], clearTilt: false);

    /// <summary>
    /// The refusal wobble on the ball's image; travel goes on moving the ball meanwhile. A new wobble
    /// replaces a running one and starts from upright, so wobbles never stack into a lasting tilt.
    /// </summary>
    public bool IsWobbling => _wobble.IsRunning;

    public void ShakeNoAnimation()
    {
        if (_imageContainer is null || Motion.Reduced)
        {
            return;
        }

        StopRoutine(_wobble);
        _imageContainer.Rotation = Quaternion.Identity;
        _wobble = StartRoutine(SimpleCoroutine.NoRotationAnimation(_imageContainer, WobbleSwings, WobbleSeconds, WobbleDegrees));
    }
}
