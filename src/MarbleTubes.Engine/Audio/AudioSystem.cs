using MarbleTubes.Engine.Diagnostics;

namespace MarbleTubes.Engine.Audio;

/// <summary>One-shot sound playback over the backend's device; silent (logged once) without a device.</summary>
public sealed class AudioSystem
{
    private readonly Log _log;
    private bool _toldSilent;

    internal AudioSystem(Log log) => _log = log;

    internal IAudioOutput Output { get; set; } = new SilentAudioOutput();

    public bool IsAvailable => Output.IsAvailable;

    /// <summary>Every clip asked for, newest last, kept only while a test turns it on.</summary>
    public List<(AudioClip Clip, float Volume)>? Recorded { get; set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Recorded?.Add((clip, volume));
        if (!Output.IsAvailable)
        {
            if (!_toldSilent)
            {
                _toldSilent = true;
                _log.Info("audio: no sound device, sounds are skipped");
            }

            return;
        }

        Output.PlayOneShot(clip, Math.Clamp(volume, 0f, 1f));
    }

    /// <summary>The looping clip asked for now (null for none), and its volume: what a silent run would be playing.</summary>
    public (AudioClip? Clip, float Volume) Looping { get; private set; }

    /// <summary>Keeps <paramref name="clip"/> looping at <paramref name="volume"/>, or stops the loop for null; asked every frame.</summary>
    public void Loop(AudioClip? clip, float volume)
    {
        volume = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        Looping = (clip, clip is null ? 0f : volume);
        if (Output.IsAvailable)
        {
            Output.Loop(clip, volume);
        }
    }
}
