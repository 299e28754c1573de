using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Engine.Ui;

/// <summary>A filled (optionally rounded, optionally gradient) rectangle with an optional outline.</summary>
public sealed class UiImage : UiElement
{
    public Color Color { get; set; } = Color.White;

    /// <summary>When set, the fill runs from <see cref="Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get; set; }

    public float CornerRadius { get; set; }
    public Color? Outline { get; set; }
    public float OutlineThickness { get; set; } = 2;

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        var a = EffectiveAlpha;
        var k = Scale;
        var fill = Color with { A = Color.A * a };
        if (GradientBottom is { } bottom)
        {
            canvas.FillRectGradient(r, fill, bottom with { A = bottom.A * a });
        }
        else if (CornerRadius > 0)
        {
            canvas.FillRoundedRect(r, CornerRadius * k, fill);
        }
        else
        {
            canvas.FillRect(r, fill);
        }

        if (Outline is { } o)
        {
            canvas.StrokeRoundedRect(r, CornerRadius * k, OutlineThickness * k, o with { A = o.A * a });
        }
    }
}
