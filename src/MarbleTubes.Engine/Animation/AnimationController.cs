using MarbleTubes.Engine.Core;

namespace MarbleTubes.Engine.Animation;

/// <summary>
/// Plays named states that move, scale, tint and fade scene objects. One layer: playing a state
/// replaces the one before at once, writes the state's first pose immediately (so the frame that
/// shows a panel already draws it at its start pose), and advances it by the scaled frame time
/// times <see cref="Speed"/> from the next frame on. A state that does not loop holds its end pose
/// and then costs one addition per frame.
/// </summary>
public sealed class AnimationController : Component
{
    private readonly List<AnimationState> _states = [];
    private AnimationState? _current;
    private float _elapsed;
    private float _speed = 1f;
    private int _playFrame = -1;
    private bool _holding;

    /// <summary>Playback speed: 1 plays a state in its length, 2 in half of it, 0 freezes it.</summary>
    /// <summary>
    /// Runs on real time instead of the game clock: screens shown while the game is paused (time
    /// scale 0) still animate in and out.
    /// </summary>
    public bool UnscaledTime { get; set; }

    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "animation speed must be 0 or more");
            }

            _speed = value;
        }
    }

    public IReadOnlyList<AnimationState> States => _states;

    /// <summary>The state playing now, or null before the first <see cref="Play(int)"/>.</summary>
    public AnimationState? CurrentState => _current;

    /// <summary>
    /// The stable hash of a state name. States are asked for by hash so callers can compute it once;
    /// FNV-1a over the name's characters, the same on every run and machine.
    /// </summary>
    public static int StringToHash(string name) => unchecked((int)StableHash.Fnv1a(name));

    public AnimationState AddState(string name, float length, bool loop = false)
    {
        var hash = StringToHash(name);
        if (Find(hash) is not null)
        {
            throw new ArgumentException($"'{Name}' already has an animation state named '{name}'", nameof(name));
        }

        var state = new AnimationState(name, length, loop);
        _states.Add(state);
        return state;
    }

    public bool HasState(int stateNameHash) => Find(stateNameHash) is not null;

    public void Play(string stateName) => Play(StringToHash(stateName));

    /// <summary>Starts the state from its beginning, also when it is the one playing.</summary>
    public void Play(int stateNameHash)
    {
        var state = Find(stateNameHash);
        if (state is null)
        {
            Engine.Log.Warning($"animation state {stateNameHash} not found on '{Name}'");
            return;
        }

        _current = state;
        _elapsed = 0;
        _holding = false;
        _playFrame = Time.FrameCount;
        Pose();
    }

    /// <summary>The state and normalized time of layer <paramref name="layerIndex"/>; there is only layer 0.</summary>
    public AnimationStateInfo GetCurrentStateInfo(int layerIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(layerIndex, 0);
        if (_current is null)
        {
            return default;
        }

        var normalized = _current.Length > 0 ? _elapsed / _current.Length : 1f;
        return new AnimationStateInfo(_current.NameHash, normalized, _current.Length);
    }

    protected internal override void Update()
    {
        // The frame that asked for the state has already drawn nothing of it but its first pose.
        if (_current is null || Time.FrameCount == _playFrame)
        {
            return;
        }

        _elapsed += (UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime) * _speed;
        if (!_holding)
        {
            Pose();
        }
    }

    private void Pose()
    {
        var s = _current!;
        float at;
        if (s.Loop && s.Length > 0)
        {
            at = _elapsed % s.Length;
        }
        else if (_elapsed >= s.Length)
        {
            at = s.Length;
            _holding = true;
        }
        else
        {
            at = _elapsed;
        }

        s.Apply(GameObject, at);
    }

    private AnimationState? Find(int hash)
    {
        foreach (var s in _states)
        {
            if (s.NameHash == hash)
            {
                return s;
            }
        }

        return null;
    }
}
