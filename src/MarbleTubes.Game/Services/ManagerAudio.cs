using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Services;

/// <summary>
/// The named sounds of the service layer, on the object named "ManagerAudio"; its game's
/// <see cref="ServiceSounds"/> plays them through one shared player, only while the game's sound
/// switch is on (the same one the board's sounds follow).
/// </summary>
public sealed class ManagerAudio : Component
{
    public const string ObjectName = "ManagerAudio";
    public const string SourceName = "AudioSource";

    public SoundData[] soundData = [];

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
}
