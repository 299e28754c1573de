using System.Numerics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;
using MarbleTubes.Game.Screens.Shared;

namespace MarbleTubes.Art;

/// <summary>
/// A marble of colour <paramref name="id"/> in the theme in use, read as it draws: glossy (a shaded
/// body lit from the upper left, a rim — light on the dark marbles — and a soft highlight), matte
/// (shaded, no highlight) or flat (one colour and its rim).
/// </summary>
public sealed class BallSprite(string name, float radius, int id) : Sprite(name)
{
    private static readonly Color Ring = Color.FromHex("#F4F5FF");
    private static readonly Color DarkInk = Color.FromHex("#14163A");

    private Theme? _theme;
    private Color _color;
    private Color _light;
    private Color _dark;
    private Color _rim;
    private bool _lightInk;

    /// <summary>The symbol's size unit as a share of the radius; its smallest shape spans 1.4 units.</summary>
    public const float SymbolScale = 0.6f;

    public float Radius { get; } = radius;

    /// <summary>The marble's colour in the theme in use.</summary>
    public Color Color
    {
        get
        {
            Follow(ThemeBook.InUse);
            return _color;
        }
    }

    /// <summary>
    /// Whether a marble's own dark outline would melt into the screen behind the tubes: the dark
    /// marbles, and those whose colour lies close to the background's, get a light rim instead.
    /// </summary>
    public static bool NearBackground(Color color, Color top, Color bottom) =>
        ColourScience.ToLab(color).L < 40
        || Math.Min(ColourScience.Difference(color, top), ColourScience.Difference(color, bottom)) < 30;

    /// <summary>The shades are worked out once per theme, not per frame.</summary>
    private void Follow(Theme theme)
    {
        if (ReferenceEquals(theme, _theme))
        {
            return;
        }

        _theme = theme;
        _color = theme.Balls[id];
        _light = _color.Shade(0.35f);
        _dark = _color.Shade(-0.45f);
        _rim = NearBackground(_color, theme.Top, theme.Bottom) ? _color.Shade(0.55f).WithAlpha(0.95f) : _color.Shade(-0.6f).WithAlpha(0.9f);
        _lightInk = ColourScience.ToLab(_color).L > 62;
    }

    public override void Draw(ICanvas canvas, Color tint)
    {
        var theme = ThemeBook.InUse;
        Follow(theme);
        var r = Radius;
        canvas.FillCircle(new Vector2(0, r * 0.08f), r * 1.02f, Color.Black.WithAlpha(0.25f * tint.A));
        canvas.FillCircle(Vector2.Zero, r, _rim * tint);
        switch (theme.Finish)
        {
            case BallFinish.Flat:
                canvas.FillCircle(Vector2.Zero, r * 0.9f, _color * tint);
                break;
            case BallFinish.Matte:
                canvas.FillCircleGradient(new Vector2(-r * 0.05f, -r * 0.05f), r * 0.94f, _color.Shade(0.15f) * tint, _color.Shade(-0.3f) * tint);
                break;
            default:
                canvas.FillCircleGradient(new Vector2(-r * 0.05f, -r * 0.05f), r * 0.94f, _light * tint, _dark * tint);
                canvas.FillCircleGradient(new Vector2(-r * 0.12f, -r * 0.14f), r * 0.62f, _color * tint, (_color * tint).WithAlpha(0));
                canvas.FillCircleGradient(new Vector2(-r * 0.34f, -r * 0.38f), r * 0.3f, Color.White.WithAlpha(0.85f * tint.A), Color.White.WithAlpha(0));
                canvas.FillCircle(new Vector2(-r * 0.36f, -r * 0.4f), r * 0.1f, Color.White.WithAlpha(0.9f * tint.A));
                break;
        }

        if (theme.Ring)
        {
            canvas.StrokeCircle(Vector2.Zero, r * 0.96f, r * 0.1f, Ring.WithAlpha(0.9f * tint.A));
        }

        if (BallSymbols.Enabled || theme.Symbols)
        {
            // Every symbol spans at least 40 % of the marble, and its ink is the one that stands out from
            // this colour: dark on the light marbles, white on the dark ones.
            var ink = _lightInk ? DarkInk : Color.White;
            var shade = _lightInk ? Color.White : Color.Black;
            Symbols.Draw(canvas, id, new Vector2(r * 0.03f, r * 0.05f), r * SymbolScale, shade.WithAlpha(0.35f * tint.A));
            Symbols.Draw(canvas, id, Vector2.Zero, r * SymbolScale, ink.WithAlpha(0.92f * tint.A));
        }
    }
}
