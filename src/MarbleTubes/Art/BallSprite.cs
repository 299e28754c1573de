using System.Numerics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Screens.Shared;

namespace MarbleTubes.Art;

/// <summary>A glossy ball: a shaded body lit from the upper left, a rim (light on the dark marbles), and a soft highlight.</summary>
public sealed class BallSprite(string name, Color color, float radius, int id) : Sprite(name)
{
    private readonly Color _light = color.Shade(0.35f);
    private readonly Color _dark = color.Shade(-0.45f);
    private readonly Color _rim = NearBackground(color) ? color.Shade(0.55f).WithAlpha(0.95f) : color.Shade(-0.6f).WithAlpha(0.9f);

    public Color Color { get; } = color;
    /// <summary>The symbol's size unit as a share of the radius; its smallest shape spans 1.4 units.</summary>
    public const float SymbolScale = 0.6f;

    public float Radius { get; } = radius;

    /// <summary>
    /// Whether a marble's own dark outline would melt into the navy screen behind the tubes: the dark
    /// marbles, and those whose colour lies close to the background's, get a light rim instead.
    /// </summary>
    public static bool NearBackground(Color color) =>
        ColourScience.ToLab(color).L < 40
        || Math.Min(ColourScience.Difference(color, Palette.BackgroundTop), ColourScience.Difference(color, Palette.BackgroundBottom)) < 30;

    public override void Draw(ICanvas canvas, Color tint)
    {
        var r = Radius;
        canvas.FillCircle(new Vector2(0, r * 0.08f), r * 1.02f, Color.Black.WithAlpha(0.25f * tint.A));
        canvas.FillCircle(Vector2.Zero, r, _rim * tint);
        canvas.FillCircleGradient(new Vector2(-r * 0.05f, -r * 0.05f), r * 0.94f, (_light * tint), (_dark * tint));
        canvas.FillCircleGradient(new Vector2(-r * 0.12f, -r * 0.14f), r * 0.62f, (Color * tint), (Color * tint).WithAlpha(0));
        canvas.FillCircleGradient(new Vector2(-r * 0.34f, -r * 0.38f), r * 0.3f, Color.White.WithAlpha(0.85f * tint.A), Color.White.WithAlpha(0));
        canvas.FillCircle(new Vector2(-r * 0.36f, -r * 0.4f), r * 0.1f, Color.White.WithAlpha(0.9f * tint.A));
        var contrast = HighContrast.Enabled;
        if (contrast)
        {
            canvas.StrokeCircle(Vector2.Zero, r * 0.96f, r * 0.1f, Color.FromHex("#F4F5FF").WithAlpha(0.9f * tint.A));
        }

        if (BallSymbols.Enabled || contrast)
        {
            // Every symbol spans at least 40 % of the marble, and its ink is the one that stands out from
            // this colour: dark on the light marbles, white on the dark ones.
            var light = ColourScience.ToLab(Color).L > 62;
            var ink = light ? Color.FromHex("#14163A") : Color.White;
            var shade = light ? Color.White : Color.Black;
            Symbols.Draw(canvas, id, new Vector2(r * 0.03f, r * 0.05f), r * SymbolScale, shade.WithAlpha(0.35f * tint.A));
            Symbols.Draw(canvas, id, Vector2.Zero, r * SymbolScale, ink.WithAlpha(0.92f * tint.A));
        }
    }
}
