using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Screens.Shared;

namespace MarbleTubes.Game.Services;

/// <summary>
/// Named sounds of the service layer through one shared player, only while the game's sound switch
/// is on (the same one the board's sounds follow). A new sound cuts off the one before.
/// </summary>
public sealed class ManagerAudio : Component
{
    public const string ObjectName = "ManagerAudio";
    public const string SourceName = "AudioSource";

    private static readonly PerEngine<Caches> S = new(() => new Caches());

    public SoundData[] soundData = [];

    /// <summary>The component on the object named "ManagerAudio", found once and kept.</summary>
    public static ManagerAudio Current =>
        SceneInstance.Named<ManagerAudio>(ObjectName)
        ?? throw new InvalidOperationException($"no object named \"{ObjectName}\" with ManagerAudio is alive");

    /// <summary>The one shared player, made on first use; it survives scene changes so every later sound reuses it.</summary>
    public static AudioPlayer MainSource
    {
        get
        {
            var c = S.Value;
            if (c.MainSource is null)
            {
                var obj = AmbientEngine.Current.CreateObject(SourceName);
                AmbientEngine.Current.DontDestroyOnLoad(obj);
                c.MainSource = obj.AddComponent<AudioPlayer>();
            }

            return c.MainSource;
        }
    }

    public AudioClip? GetSound(string soundId)
    {
        foreach (var s in soundData)
        {
            if (string.Equals(s.soundID, soundId, StringComparison.Ordinal))
            {
                return s.soundClip;
            }
        }

        return null;
    }

    public static void PlaySound(string soundId)
    {
        if (!AudioManager.IsSoundEnable)
        {
            return;
        }

        if (Current.GetSound(soundId) is not { } clip)
        {
            return;
        }

        var source = MainSource;
        source.Stop();
        source.clip = clip;
        source.Play();
    }

    private sealed class Caches
    {
        public AudioPlayer? MainSource;
    }
}
