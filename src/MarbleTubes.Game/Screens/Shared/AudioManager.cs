using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Services;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>
/// The game's one sound switch, kept in the preference store; sound is on in a fresh install. The
/// board, the service layer's sounds, the menu's speaker, the options and the pause panel all use it.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    private static readonly PerEngine<Listeners> S = new(() => new Listeners());

    public static event Action<bool>? SoundStateChanged
    {
        add => S.Value.SoundStateChanged += value;
        remove => S.Value.SoundStateChanged -= value;
    }

    public static bool IsSoundEnable
    {
        get => GamePrefs.IsSoundEnable.Get();
        set
        {
            if (value == IsSoundEnable)
            {
                return;
            }

            GamePrefs.IsSoundEnable.Set(value);
            S.Value.SoundStateChanged?.Invoke(value);
        }
    }

    /// <summary>The switch as <paramref name="prefs"/> hold it, for readers outside the running game (the state dump).</summary>
    public static bool IsSoundEnabledIn(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(GamePrefs.IsSoundEnable.Name, GamePrefs.IsSoundEnable.Default ? 1 : 0) == 1;
    }

    /// <summary>Plays a clip once at the main camera if sound is on and a clip is given.</summary>
    public static void PlayClipIfCan(AudioClip? clip, float volume)
    {
        if (clip is null || !IsSoundEnable)
        {
            return;
        }

        AmbientEngine.Current.Audio.PlayOneShot(clip, volume);
    }

    private sealed class Listeners
    {
        public Action<bool>? SoundStateChanged;
    }
}
