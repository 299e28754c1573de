using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// One-shot sounds on raylib's audio device. Each clip becomes one sound plus a few aliases that
/// share its samples, played round-robin, so a quick run of pops overlaps instead of cutting itself off.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput, IDisposable
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, Voices> _voices = new(ReferenceEqualityComparer.Instance);
    private readonly Log _log;

    public RaylibAudioOutput(bool available, Log log)
    {
        IsAvailable = available;
        _log = log;
    }

    public bool IsAvailable { get; private set; }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!IsAvailable || clip is null || clip.Samples.Length == 0)
        {
            return;
        }

        if (!_voices.TryGetValue(clip, out var voices))
        {
            voices = Load(clip);
            _voices.Add(clip, voices);
        }

        if (voices.Sounds.Length == 0)
        {
            return;
        }

        var sound = voices.Sounds[voices.Next];
        voices.Next = (voices.Next + 1) % voices.Sounds.Length;
        RL.SetSoundVolume(sound, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f);
        RL.PlaySound(sound);
    }

    private AudioClip? _loopClip;
    private Sound _loop;
    private bool _loopLoaded;
    private float _loopVolume = -1;

    public void Loop(AudioClip? clip, float volume)
    {
        if (!IsAvailable)
        {
            return;
        }

        if (!ReferenceEquals(clip, _loopClip))
        {
            StopLoop();
            _loopClip = clip;
            if (clip is null || clip.Samples.Length == 0)
            {
                return;
            }

            // A sound of its own, never one of the one-shot voices, so a pop never cuts the music.
            var voices = Load(clip);
            _loopLoaded = voices.Sounds.Length > 0;
            if (!_loopLoaded)
            {
                return;
            }

            _loop = voices.Sounds[0];
            for (var i = 1; i < voices.Sounds.Length; i++)
            {
                RL.UnloadSoundAlias(voices.Sounds[i]);
            }
        }

        if (!_loopLoaded)
        {
            return;
        }

        if (volume != _loopVolume)
        {
            _loopVolume = volume;
            RL.SetSoundVolume(_loop, volume);
        }

        // The clip fades in and out at its ends, so starting it again a frame late is not heard.
        if (!RL.IsSoundPlaying(_loop))
        {
            RL.PlaySound(_loop);
        }
    }

    private void StopLoop()
    {
        if (_loopLoaded)
        {
            RL.StopSound(_loop);
            RL.UnloadSound(_loop);
        }

        _loopLoaded = false;
        _loopClip = null;
        _loopVolume = -1;
    }

    public void Dispose()
    {
        StopLoop();
        foreach (var voices in _voices.Values)
        {
            // Aliases borrow the source's samples, so they go first.
            for (var i = voices.Sounds.Length - 1; i >= 1; i--)
            {
                RL.UnloadSoundAlias(voices.Sounds[i]);
            }

            if (voices.Sounds.Length > 0)
            {
                RL.UnloadSound(voices.Sounds[0]);
            }
        }

        _voices.Clear();
        IsAvailable = false;
    }

    private unsafe Voices Load(AudioClip clip)
    {
        var samples = clip.Samples;
        var data = (short*)RL.MemAlloc((uint)(samples.Length * sizeof(short)));
        if (data == null)
        {
            _log.Warning($"audio: no memory for clip '{clip.Name}'");
            return new Voices([]);
        }

        for (var i = 0; i < samples.Length; i++)
        {
            var s = samples[i];
            data[i] = float.IsFinite(s) ? (short)Math.Clamp((int)MathF.Round(s * short.MaxValue), short.MinValue, short.MaxValue) : (short)0;
        }

        // Raylib names the field SampleCount, but it counts frames; for mono that is the same number.
        var wave = new Wave
        {
            SampleCount = (uint)samples.Length,
            SampleRate = (uint)clip.SampleRate,
            SampleSize = 16,
            Channels = 1,
            Data = data,
        };

        // The sound converts and copies the samples, so the wave (allocated by raylib's allocator,
        // which is what UnloadWave frees with) can go straight away.
        var source = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        if (!RL.IsSoundValid(source))
        {
            _log.Warning($"audio: could not load clip '{clip.Name}'");
            return new Voices([]);
        }

        var sounds = new Sound[VoicesPerClip];
        sounds[0] = source;
        var count = 1;
        for (; count < VoicesPerClip; count++)
        {
            var alias = RL.LoadSoundAlias(source);
            if (!RL.IsSoundValid(alias))
            {
                break;
            }

            sounds[count] = alias;
        }

        return new Voices(count == VoicesPerClip ? sounds : sounds.AsSpan(0, count).ToArray());
    }

    private sealed class Voices(Sound[] sounds)
    {
        public Sound[] Sounds { get; } = sounds;
        public int Next { get; set; }
    }
}
