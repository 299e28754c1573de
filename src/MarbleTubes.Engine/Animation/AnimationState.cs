using MarbleTubes.Engine.Core;

namespace MarbleTubes.Engine.Animation;

/// <summary>A named state of an animation controller: a length and the tracks it plays over it.</summary>
public sealed class AnimationState
{
    private readonly List<AnimationTrack> _tracks = [];

    internal AnimationState(string name, float length, bool loop)
    {
        if (float.IsNaN(length) || length < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, "a state's length must be 0 or more");
        }

        Name = name;
        NameHash = AnimationController.StringToHash(name);
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public int NameHash { get; }

    /// <summary>Seconds of one pass at speed 1.</summary>
    public float Length { get; }

    /// <summary>A looping state starts over at its end; otherwise it holds its end pose.</summary>
    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public AnimationState Add(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>Adds a track on the controller's own object.</summary>
    public AnimationState Animate(AnimatedProperty property, AnimationEase ease, params AnimationKeyframe[] keys) =>
        Add(new AnimationTrack(property, null, ease, keys));

    public AnimationState Animate(GameObject target, AnimatedProperty property, AnimationEase ease, params AnimationKeyframe[] keys) =>
        Add(new AnimationTrack(property, target, ease, keys));

    internal void Apply(GameObject owner, float seconds)
    {
        for (var i = 0; i < _tracks.Count; i++)
        {
            _tracks[i].Apply(owner, seconds);
        }
    }
}
