using System.Numerics;
using MarbleTubes.Engine;

/// <summary>
/// A ball: a colour group id and the look of that group. Its own position is what travels; its
/// image child is what the refusal wobble turns.
/// </summary>
public sealed class Ball : Component
{
    public int _groupId;
    public SpriteRenderer? _renderer;
    public Transform? _imageContainer;
    public Color[] _groupColors = [];
    public Sprite[] _groupSprites = [];
    public bool _useSprites = true;
    public RoutineHandle _moveCoroutine;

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

    /// <summary>Sends the ball through the points in order; after the travel it rests at the last one.</summary>
    public void Move(Vector2[] path)
    {
        if (path.Length == 0)
        {
            return;
        }

        // Travel animation arrives with the routine toolkit; until then the ball is placed at once.
        var last = path[^1];
        Transform.Position = new Vector3(last.X, last.Y, 0);
    }

    /// <summary>The refusal wobble on the ball's image.</summary>
    public void ShakeNoAnimation()
    {
        // The wobble arrives with the routine toolkit.
    }
}
