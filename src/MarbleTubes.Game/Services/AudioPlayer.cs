using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Services;

/// <summary>
/// A player of one clip at a time: stop, set the clip, play. The engine only plays one-shot sounds,
/// so a stopped clip's samples may still ring out on the device; the player itself always knows which
/// clip is current and whether it is still meant to be heard.
/// </summary>
public sealed class AudioPlayer : Component
{
    private double _endsAt;

    public AudioClip? clip;
    public float volume = 1f;

    public bool isPlaying => clip is not null && Time.RealtimeSinceStartup < _endsAt;

    /// <summary>Every clip started, oldest first (tests and tools read it).</summary>
    public List<AudioClip> Started { get; } = [];

    public int StopCount { get; private set; }

    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        Started.Add(clip);
        _endsAt = Time.RealtimeSinceStartup + clip.Length;
        Engine.Audio.PlayOneShot(clip, volume);
    }

    public void Stop()
    {
        StopCount++;
        _endsAt = 0;
    }
}
