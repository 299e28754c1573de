using MarbleTubes.Engine.Audio;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Session;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>
/// One game's sound switch (see <see cref="AudioManager"/>), kept in its preference store, and the
/// one-shot sounds that follow it.
/// </summary>
public sealed class SoundSwitch(GameSession session, AudioSystem audio)
{
    /// <summary>Raised with the new value when the switch changes (not when it is set to what it was).</summary>
    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => GamePrefs.IsSoundEnable.Get(session);
        set
        {
            if (value == IsOn)
            {
                return;
            }

            GamePrefs.IsSoundEnable.Set(session, value);
            Changed?.Invoke(value);
        }
    }

    /// <summary>Plays a clip once at the main camera if sound is on and a clip is given, at the effects' volume.</summary>
    public void PlayClipIfCan(AudioClip? clip, float volume)
    {
        if (clip is null || !IsOn)
        {
            return;
        }

        // The effects' own loudness (Options), a share of what each sound asks for.
        var share = GamePrefs.SoundVolume.Get(session);
        audio.PlayOneShot(clip, share >= 100 ? volume : volume * share / 100f);
    }
}
