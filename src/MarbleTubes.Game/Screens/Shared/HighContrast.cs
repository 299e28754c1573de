using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Services.Save;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>
/// The high-contrast option for players who find the soft look hard to read: a plain dark
/// background, a light ring round every marble and the colour symbols always on. Kept in the
/// preference store; the art reads it as it draws, so it takes effect on the next frame.
/// </summary>
public static class HighContrast
{
    public static bool Enabled
    {
        get => GamePrefs.HighContrast.Get();
        set => GamePrefs.HighContrast.Set(value);
    }
}
