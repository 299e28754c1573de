using MarbleTubes.Engine.Core;
using MarbleTubes.Game.Screens.Shared;

namespace MarbleTubes.Game.Services;

/// <summary>
/// One game's service-layer sounds (see <see cref="ManagerAudio"/>): named clips through one shared
/// player, only while <paramref name="sound"/> is on. A new sound cuts off the one before.
/// </summary>
public sealed class ServiceSounds(GameEngine engine, SoundSwitch sound)
{
    private AudioPlayer? _mainSource;

    /// <summary>The component on the object named "ManagerAudio", found once and kept.</summary>
    public ManagerAudio Clips =>
        SceneInstance.Named<ManagerAudio>(engine, ManagerAudio.ObjectName)
        ?? throw new InvalidOperationException($"no object named \"{ManagerAudio.ObjectName}\" with ManagerAudio is alive");

    /// <summary>The one shared player, made on first use; it survives scene changes so every later sound reuses it.</summary>
    public AudioPlayer MainSource
    {
        get
        {
            if (_mainSource is null)
            {
                var obj = engine.CreateObject(ManagerAudio.SourceName);
                engine.DontDestroyOnLoad(obj);
                _mainSource = obj.AddComponent<AudioPlayer>();
            }

            return _mainSource;
        }
    }

    public void Play(string soundId)
    {
        if (!sound.IsOn)
        {
            return;
        }

        if (Clips.GetSound(soundId) is not { } clip)
        {
            return;
        }

        var source = MainSource;
        source.Stop();
        source.clip = clip;
        source.Play();
    }
}
