using MarbleTubes.Engine.Audio;
using MarbleTubes.Game.Screens.Shared;
using MarbleTubes.Game.Session;

#pragma warning disable RS0030 // forwards for callers that hold no session: the ambient engine's is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The sound switch's class-level names, each a forward to the ambient engine's <see cref="SoundSwitch"/>.</summary>
public static class AudioManagerForwards
{
    extension(AudioManager)
    {
        public static bool IsSoundEnable
        {
            get => S.IsOn;
            set => S.IsOn = value;
        }

        public static void PlayClipIfCan(AudioClip? clip, float volume) => S.PlayClipIfCan(clip, volume);
    }

    private static SoundSwitch S => GameSession.Of(AmbientEngine.Current).Sound;
}
