using MarbleTubes.Engine.Graphics;
using MarbleTubes.Levels.Colours;

namespace MarbleTubes.Art;

/// <summary>
/// The colour measure of <see cref="ColourDistance"/> on the engine's colours: CIEDE2000 for normal
/// vision and for the two common red-green deficiencies.
/// </summary>
public static class ColourScience
{
    /// <summary>CIEDE2000 difference of two colours as a viewer with <paramref name="vision"/> sees them.</summary>
    public static double Difference(Color a, Color b, Vision vision = Vision.Normal) =>
        Ciede2000(ToLab(a, vision), ToLab(b, vision));

    /// <summary>CIELAB (D65) of a colour as seen with <paramref name="vision"/>; alpha is ignored.</summary>
    public static (double L, double A, double B) ToLab(Color c, Vision vision = Vision.Normal) => ColourDistance.ToLab(c.R, c.G, c.B, vision);

    /// <inheritdoc cref="ColourDistance.Ciede2000"/>
    public static double Ciede2000((double L, double A, double B) p, (double L, double A, double B) q) => ColourDistance.Ciede2000(p, q);
}
