using MarbleTubes.Engine;

namespace MarbleTubes.Game.Screens;

/// <summary>
/// The game's one sound switch, kept in the preference store; sound is on in a fresh install. The
/// board, the service layer's sounds, the menu's speaker, the options and the pause panel all use it.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    private const string SoundKey = "IsSoundEnable";

    public static event Action<bool>? SoundStateChanged;

    public static bool IsSoundEnable
    {
        get => PrefManager.GetBool(SoundKey, true);
        set
        {
            if (value == IsSoundEnable)
            {
                return;
            }

            PrefManager.SetBool(SoundKey, value);
            SoundStateChanged?.Invoke(value);
        }
    }

    /// <summary>The switch as <paramref name="prefs"/> hold it, for readers outside the running game (the state dump).</summary>
    public static bool IsSoundEnabledIn(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(SoundKey, 1) == 1;
    }

    /// <summary>Plays a clip once at the main camera if sound is on and a clip is given.</summary>
    public static void PlayClipIfCan(AudioClip? clip, float volume)
    {
        if (clip is null || !IsSoundEnable)
        {
            return;
        }

        GameEngine.Current.Audio.PlayOneShot(clip, volume);
    }
}
