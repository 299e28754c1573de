using MarbleTubes.Game.Services;
using MarbleTubes.Game.Session;

#pragma warning disable RS0030 // forwards for callers that hold no session: the ambient engine's is theirs

namespace MarbleTubes.Game.Forwards;

/// <summary>The service sounds' class-level names, each a forward to the ambient engine's <see cref="ServiceSounds"/>.</summary>
public static class ManagerAudioForwards
{
    extension(ManagerAudio)
    {
        public static AudioPlayer MainSource => S.MainSource;

        public static void PlaySound(string soundId) => S.Play(soundId);
    }

    private static ServiceSounds S => GameSession.Of(AmbientEngine.Current).Sounds;
}
