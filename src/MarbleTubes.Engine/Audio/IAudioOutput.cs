namespace MarbleTubes.Engine.Audio;

/// <summary>A backend's sound device. Without a device <see cref="IsAvailable"/> is false and plays are dropped.</summary>
public interface IAudioOutput
{
    bool IsAvailable { get; }

    /// <summary>Plays a clip once; overlapping plays of one clip are allowed. Volume 0 to 1.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>
    /// Keeps one clip playing over and over at the volume (0 to 1), started again from its beginning
    /// once it ends; null stops it. Asked every frame: the same clip only takes the new volume.
    /// </summary>
    void Loop(AudioClip? clip, float volume)
    {
    }
}

/// <summary>The output of a machine without sound.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public bool IsAvailable => false;

    /// <summary>Plays asked for, kept so tests can see which sounds the game would have made.</summary>
    public List<(AudioClip Clip, float Volume)> Played { get; } = [];

    public bool Record { get; set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (Record)
        {
            Played.Add((clip, volume));
        }
    }
}
