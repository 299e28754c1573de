using MarbleTubes.Engine.Audio;

namespace MarbleTubes.Game.Services;

/// <summary>One named sound of the service layer's sound table.</summary>
public sealed class SoundData
{
    public string soundID = "";
    public AudioClip? soundClip;
}
