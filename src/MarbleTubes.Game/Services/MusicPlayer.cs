using MarbleTubes.Engine.Audio;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Services;

/// <summary>
/// The music: one calm loop for the whole run, kept over scene loads so it never starts again between
/// levels. It plays while the music and the game's sound switch are on and the window has focus,
/// swelling in softly each time it starts and following the volume at once.
/// </summary>
public sealed class MusicPlayer : Singleton<MusicPlayer>
{
    /// <summary>Seconds the music takes to swell to its volume.</summary>
    public const float FadeInSeconds = 4f;

    /// <summary>Makes the loop; asked only once a sound device is there to play it.</summary>
    public Func<AudioClip>? _clip;

    private AudioClip? _made;
    private bool _making;

    private GameSession? _session;
    private bool _focused = true;
    private float _swell;

    /// <summary>The volume asked of the device now, 0 when silent.</summary>
    public float Volume { get; private set; }

    /// <summary>How many times the music has swelled in from silence in this run: once, unless it was switched off or the window lost focus.</summary>
    public int Starts { get; private set; }

    /// <summary>Whether the window has focus, as the music last heard.</summary>
    public bool Focused => _focused;

    protected override void OnInit() => _session = GameSession.Of(Engine);

    protected override void OnApplicationFocus(bool hasFocus) => _focused = hasFocus;

    protected override void Update()
    {
        if (_session is null || _clip is null)
        {
            return;
        }

        // The music is only made where it can be heard: a headless run stays silent and never pays for it.
        var on = _focused && GamePrefs.Music.Get(_session) && GamePrefs.IsSoundEnable.Get(_session) && GamePrefs.MusicVolume.Get(_session) > 0;
        if (!on)
        {
            // Off, or away from the window: silent, and it swells in again when it comes back.
            _swell = 0;
            Volume = 0;
            if (_made is not null)
            {
                Engine.Audio.Loop(null, 0);
            }

            return;
        }

        if (_swell == 0)
        {
            Starts++;
        }

        _swell = Math.Min(1f, _swell + (Engine.Time.UnscaledDeltaTime / FadeInSeconds));
        Volume = _swell * _swell * GamePrefs.MusicVolume.Get(_session) / 100f;
        if (!Engine.Audio.IsAvailable)
        {
            return;
        }

        if (_made is null)
        {
            Make(_clip);
            return;
        }

        Engine.Audio.Loop(_made, Volume);
    }

    // Sixteen seconds of sines take some tens of milliseconds: made on a worker the first time the
    // music can be heard, so no frame waits for them, and it joins the swell a few frames in.
    private void Make(Func<AudioClip> clip)
    {
        if (_making)
        {
            return;
        }

        _making = true;
        Engine.MainThread.ContinueOnMainThread(
            Task.Run(clip),
            made => _made = made,
            e => Engine.Log.Warning($"music: the loop could not be made ({e.Message}); the game plays on without it"));
    }
}
