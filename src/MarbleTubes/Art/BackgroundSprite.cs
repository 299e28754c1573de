using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Forwards;
using MarbleTubes.Game.Looks;

namespace MarbleTubes.Art;

/// <summary>
/// A soft vertical gradient drawn over a unit square the owner scales to the view, in the colours of
/// the theme in use (read as drawn, so a new theme shows at once).
/// </summary>
public sealed class BackgroundSprite() : Sprite("Background")
{
    public override void Draw(ICanvas canvas, Color tint)
    {
        var theme = ThemeBook.InUse;
        canvas.FillRectGradient(new Rect(-0.5f, -0.5f, 1f, 1f), theme.Top * tint, theme.Bottom * tint);
    }
}
