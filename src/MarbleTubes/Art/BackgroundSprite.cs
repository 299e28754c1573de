using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Screens.Shared;

namespace MarbleTubes.Art;

/// <summary>A soft vertical gradient with a faint glow, drawn over a unit square the owner scales to the view.</summary>
public sealed class BackgroundSprite(Color top, Color bottom) : Sprite("Background")
{
    public override void Draw(ICanvas canvas, Color tint)
    {
        var (t, b) = HighContrast.Enabled ? (Palette.HighContrastTop, Palette.HighContrastBottom) : (top, bottom);
        canvas.FillRectGradient(new Rect(-0.5f, -0.5f, 1f, 1f), t * tint, b * tint);
    }
}
