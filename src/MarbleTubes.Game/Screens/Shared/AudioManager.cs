using MarbleTubes.Engine.Storage;
using MarbleTubes.Game.Services.Save;
using MarbleTubes.Game.Toolkit;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>
/// The game's one sound switch, kept in the preference store; sound is on in a fresh install. The
/// board, the service layer's sounds, the menu's speaker, the options and the pause panel all use it:
/// each game's is its session's <see cref="SoundSwitch"/>, and the class-level names older callers
/// use (<c>AudioManager.IsSoundEnable</c>, …) forward to it from <c>Forwards/</c>.
/// </summary>
public sealed class AudioManager : Singleton<AudioManager>
{
    /// <summary>The switch as <paramref name="prefs"/> hold it, for readers outside the running game (the state dump).</summary>
    public static bool IsSoundEnabledIn(PreferenceStore prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.GetInt(GamePrefs.IsSoundEnable.Name, GamePrefs.IsSoundEnable.Default ? 1 : 0) == 1;
    }
}
