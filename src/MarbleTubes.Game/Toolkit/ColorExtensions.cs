using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Toolkit;

/// <summary>Helpers on colours.</summary>
public static class ColorExtensions
{
    // The engine's colour has the same operation as a member, which wins in member syntax; this one
    // serves code that calls the helper by its class name.
    public static Color WithAlpha(this Color colour, float a) => colour with { A = a };
}
