/*
 * Writes a time-varying value onto one property of an object. Apply picks the object, looks up its
 * components again when it differs from the last one, gets the value from Evaluate and stores it
 * by Property. Evaluate depends only on the keys and the ease, so times may be asked for in any
 * order. The constructor checks the key order once, and the segment search and its division rely
 * on it.
 */
using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
namespace MarbleTubes.Engine.Animation;

/// <summary>
/// One property of one object over time, as keyframes in time order. Before the first key the track
/// holds the first value, after the last key the last value.
/// </summary>
public sealed class AnimationTrack
{
    private readonly AnimationKeyframe[] _keys;
    /// <summary>
    /// The object the four component fields below were looked up on; they hold for that object
    /// only, and each is null where it has no such component.
    /// </summary>
    private GameObject? _bound;
    private UiElement? _element;
    private UiImage? _image;
    private UiText? _text;
    private SpriteRenderer? _sprite;

    /// <param name="target">The object written to; null means the controller's own object.</param>
    public AnimationTrack(AnimatedProperty property, GameObject? target, AnimationEase ease, params AnimationKeyframe[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("a track needs at least one keyframe", nameof(keys));
        }

        // Equal times pass and make a jump: with keys at 0, 1, 1 and 2 s, a time of exactly 1 s
        // already starts from the second of the pair.
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("keyframes must be in time order", nameof(keys));
            }
        }

        Property = property;
        Target = target;
        Ease = ease;
        // Copied so that a caller changing its array later cannot undo the order just checked.
        _keys = (AnimationKeyframe[])keys.Clone();
    }

    public AnimatedProperty Property { get; }
    public GameObject? Target { get; }
    public AnimationEase Ease { get; }
    public IReadOnlyList<AnimationKeyframe> Keys => _keys;

    /// <summary>The track's value <paramref name="seconds"/> into its state.</summary>
    public Vector4 Evaluate(float seconds)
    {
        if (seconds <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Length; i++)
        {
            var b = _keys[i];
            if (seconds < b.Time)
            {
                var a = _keys[i - 1];
                // Here a.Time <= seconds < b.Time, so the divisor is above zero even among equal
                // keys. With 0 at 1 s and 8 at 3 s, 1.5 s gives t = 0.25; EaseIn shapes it to
                // 0.0625, so the value is 0.5.
                var t = (seconds - a.Time) / (b.Time - a.Time);
                return Vector4.Lerp(a.Value, b.Value, Shape(t));
            }
        }

        return _keys[^1].Value;
    }

    internal void Apply(GameObject owner, float seconds)
    {
        var obj = Target ?? owner;
        if (obj.IsDestroyed)
        {
            return;
        }

        // A track without a Target follows whichever owner is passed in, so a different owner must
        // be bound before its components are written.
        if (_bound != obj)
        {
            Bind(obj);
        }

        var v = Evaluate(seconds);
        switch (Property)
        {
            case AnimatedProperty.LocalPosition:
                obj.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.LocalScale:
                obj.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatedProperty.Alpha:
                // A UI element wins over a sprite; an object with neither is left unchanged.
                if (_element is not null)
                {
                    _element.Alpha = v.X;
                }
                else if (_sprite is not null)
                {
                    _sprite.Color = _sprite.Color with { A = v.X };
                }

                break;
            case AnimatedProperty.Color:
                var c = new Color(v.X, v.Y, v.Z, v.W);
                if (_image is not null)
                {
                    _image.Color = c;
                }
                else if (_text is not null)
                {
                    _text.Color = c;
                }
                else if (_sprite is not null)
                {
                    _sprite.Color = c;
                }

                break;
        }
    }

    // The components are looked up once per target, not every frame.
    private void Bind(GameObject obj)
    {
        _bound = obj;
        _element = obj.GetComponent<UiElement>();
        _image = obj.GetComponent<UiImage>();
        _text = obj.GetComponent<UiText>();
        _sprite = obj.GetComponent<SpriteRenderer>();
    }

    /// <summary>
    /// Maps 0 to 0 and 1 to 1 for each ease. EaseInOut joins two parabolas at 0.5: t = 0.25 gives
    /// 0.125 and t = 0.75 gives 0.875.
    /// </summary>
    private float Shape(float t) => Ease switch
    {
        AnimationEase.EaseIn => t * t,
        AnimationEase.EaseOut => 1f - ((1f - t) * (1f - t)),
        AnimationEase.EaseInOut => t < 0.5f ? 2f * t * t : 1f - (2f * (1f - t) * (1f - t)),
        _ => t,
    };
}
