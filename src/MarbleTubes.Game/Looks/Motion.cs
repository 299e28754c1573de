using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Looks;

/// <summary>
/// The reduced-motion option, for players whom movement on screen troubles: no confetti, no shake or
/// wobble, panels that fade in place of growing, balls that travel straight. Read where each motion
/// starts, so a change holds from the next one on.
/// </summary>
public static class Motion
{
    public static bool Reduced => GamePrefs.ReducedMotion.Get();
}
