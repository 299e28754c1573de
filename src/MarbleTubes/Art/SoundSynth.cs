using MarbleTubes.Engine.Audio;

namespace MarbleTubes.Art;

/// <summary>
/// The game's sounds, synthesized: no sound files to ship or license. Each is made once per run,
/// on first use; <see cref="Prepare"/> makes them all, off the thread that opens the window.
/// </summary>
public static class SoundSynth
{
    private const int Rate = AudioClip.DefaultSampleRate;

    private static readonly Lazy<AudioClip> PopClip = new(MakePop);
    private static readonly Lazy<AudioClip> PutClip = new(MakePut);
    private static readonly Lazy<AudioClip> ChimeClip = new(MakeChime);
    private static readonly Lazy<AudioClip> WinClip = new(MakeWin);
    private static readonly Lazy<AudioClip> MusicClip = new(MakeMusic);

    /// <summary>A short rising-then-falling blip for lifting and lowering a ball.</summary>
    public static AudioClip Pop() => PopClip.Value;

    /// <summary>A glassy knock for a ball landing in a tube.</summary>
    public static AudioClip Put() => PutClip.Value;

    /// <summary>A soft two-note bell for a tube filled with one colour.</summary>
    public static AudioClip Chime() => ChimeClip.Value;

    /// <summary>A bright rising arpeggio for a solved level.</summary>
    public static AudioClip Win() => WinClip.Value;

    /// <summary>The calm loop behind play: four soft chords, sixteen seconds, faded at both ends so it joins itself unheard.</summary>
    public static AudioClip Music() => MusicClip.Value;

    /// <summary>
    /// Makes every effect now (a few milliseconds of sines), so no caller waits for one later. The
    /// music is left to its player, which makes it only where it can be heard: its 2.8 MB of samples
    /// and most of the synthesis are spared a run that is silent or has the music off.
    /// </summary>
    public static void Prepare()
    {
        foreach (var clip in (Lazy<AudioClip>[])[PopClip, PutClip, ChimeClip, WinClip])
        {
            GC.KeepAlive(clip.Value);
        }
    }

    private static AudioClip MakeMusic()
    {
        // C, A minor, F and G major, low and close: a pad of sines with a slow swell on each chord and
        // a high note that rings over it, nothing that asks for attention.
        float[][] chords =
        [
            [130.81f, 196.00f, 261.63f, 329.63f],
            [110.00f, 164.81f, 220.00f, 261.63f],
            [87.31f, 174.61f, 220.00f, 261.63f],
            [98.00f, 146.83f, 196.00f, 246.94f],
        ];
        float[] bells = [523.25f, 440.00f, 349.23f, 392.00f];
        const float chordSeconds = 4f;
        var length = chordSeconds * chords.Length;
        return Make("music", length, t =>
        {
            var index = (int)(t / chordSeconds) % chords.Length;
            var local = t - (index * chordSeconds);
            var swell = MathF.Sin(MathF.PI * local / chordSeconds);
            var v = 0f;
            foreach (var f in chords[index])
            {
                v += MathF.Sin(2 * MathF.PI * f * t) + (0.3f * MathF.Sin(2 * MathF.PI * f * 1.003f * t));
            }

            var bell = local > 0.5f ? MathF.Sin(2 * MathF.PI * bells[index] * local) * MathF.Exp(-1.6f * (local - 0.5f)) * Math.Min(1f, (local - 0.5f) * 40f) : 0f;
            var ends = Math.Min(1f, Math.Min(t, length - t) / 0.5f);
            return ends * ((0.07f * swell * v) + (0.08f * bell));
        });
    }

    private static AudioClip MakePop() => Make("pop", 0.09f, t =>
    {
        var f = 720f - (2600f * t);
        return MathF.Sin(2 * MathF.PI * f * t) * Envelope(t, 0.004f, 0.09f, 18f);
    });

    private static AudioClip MakePut() => Make("put", 0.16f, t =>
    {
        var body = MathF.Sin(2 * MathF.PI * 520f * t) + (0.5f * MathF.Sin(2 * MathF.PI * 1310f * t)) + (0.25f * MathF.Sin(2 * MathF.PI * 2740f * t));
        return 0.45f * body * Envelope(t, 0.002f, 0.16f, 26f);
    });

    private static AudioClip MakeChime()
    {
        float[] notes = [880f, 1318.5f];
        const float step = 0.07f;
        return Make("chime", 0.7f, t =>
        {
            var v = 0f;
            for (var i = 0; i < notes.Length; i++)
            {
                var local = t - (i * step);
                if (local >= 0)
                {
                    var f = notes[i];
                    v += (MathF.Sin(2 * MathF.PI * f * local) + (0.25f * MathF.Sin(2 * MathF.PI * 2.76f * f * local))) * Envelope(local, 0.004f, 0.6f, 7f);
                }
            }

            return 0.32f * v;
        });
    }

    private static AudioClip MakeWin()
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        const float step = 0.11f;
        return Make("win", (step * notes.Length) + 0.45f, t =>
        {
            var v = 0f;
            for (var i = 0; i < notes.Length; i++)
            {
                var local = t - (i * step);
                if (local < 0)
                {
                    continue;
                }

                var f = notes[i];
                v += (MathF.Sin(2 * MathF.PI * f * local) + (0.3f * MathF.Sin(2 * MathF.PI * 2 * f * local))) * Envelope(local, 0.006f, 0.6f, 6f);
            }

            return 0.3f * v;
        });
    }

    private static float Envelope(float t, float attack, float length, float decay) =>
        t < attack ? t / attack : t > length ? 0 : MathF.Exp(-decay * (t - attack));

    private static AudioClip Make(string name, float seconds, Func<float, float> wave)
    {
        var samples = new float[(int)(seconds * Rate)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = Math.Clamp(wave(i / (float)Rate), -1f, 1f);
        }

        return new AudioClip(name, samples, Rate);
    }
}
