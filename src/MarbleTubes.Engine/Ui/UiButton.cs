using System.Numerics;
using MarbleTubes.Engine.Graphics;
namespace MarbleTubes.Engine.Ui;

/// <summary>
/// A tappable rounded button with a label and an optional icon. It shows hover (lighter) and press
/// (slightly smaller) feedback, greys out when not interactable, and raises <see cref="Clicked"/> when
/// a press is released over it.
/// </summary>
public sealed class UiButton : UiElement
{
    private float _pressScale = 1f;

    public UiButton() => BlocksPointer = true;

    public Color Color { get; set; } = Color.FromRgb(0x5B, 0x6C, 0xFF);

    /// <summary>When set, the face runs from <see cref="Color"/> at the top to this colour at the bottom.</summary>
    public Color? GradientBottom { get; set; }

    public float CornerRadius { get; set; } = 18;
    public string Label { get; set; } = "";
    public float LabelSize { get; set; } = 28;
    public Color LabelColor { get; set; } = Color.White;
    public FontWeight LabelWeight { get; set; } = FontWeight.Bold;

    /// <summary>Draws an icon inside the given rectangle with the given colour (alpha included).</summary>
    public Action<ICanvas, Rect, Color>? Icon { get; set; }

    /// <summary>Where the icon sits inside the face: the whole face by default.</summary>
    public float IconInset { get; set; } = 10;

    /// <summary>The room kept free on either side of the label, before scaling.</summary>
    public float LabelPadding { get; set; } = 10;

    /// <summary>A face without fill (icon-only buttons on a panel).</summary>
    public bool Transparent { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>The label's size as last drawn, in pixels: shrunk from <see cref="LabelSize"/> where the words would leave the face.</summary>
    public Vector2 DrawnLabelSize { get; private set; }

    /// <summary>The label's font size as last drawn, in pixels.</summary>
    public float DrawnLabelFontSize { get; private set; }

    public bool IsHovered { get; internal set; }
    public bool IsPressed { get; internal set; }

    public event Action? Clicked;

    public void AddListener(Action listener) => Clicked += listener;

    public void RemoveListener(Action listener) => Clicked -= listener;

    public void RemoveAllListeners() => Clicked = null;

    /// <summary>Presses the button as a tap would (keyboard shortcuts use this).</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
        {
            Clicked?.Invoke();
        }
    }

    protected internal override void Update()
    {
        // Ease toward the pressed size and back: feedback that reads even for a quick tap.
        var target = IsPressed ? 0.94f : 1f;
        _pressScale += (target - _pressScale) * MathF.Min(1f, Time.UnscaledDeltaTime * 30f);
    }

    public override void Draw(ICanvas canvas)
    {
        var r = ScreenRect;
        var k = Scale;
        var corner = CornerRadius * k;
        if (_pressScale != 1f)
        {
            r = Rect.FromCenter(r.Center, r.Width * _pressScale, r.Height * _pressScale);
        }

        var alpha = EffectiveAlpha * (Interactable ? 1f : 0.45f);
        var face = Interactable ? Color : Grey(Color);
        if (IsHovered && Interactable)
        {
            face = face.Shade(0.12f);
        }

        if (!Transparent)
        {
            canvas.FillRoundedRect(new Rect(r.X, r.Y + (4 * k), r.Width, r.Height), corner, Color.Black.WithAlpha(0.25f * alpha));
            if (GradientBottom is { } bottom)
            {
                var tone = Interactable ? bottom : Grey(bottom);
                if (IsHovered && Interactable)
                {
                    tone = tone.Shade(0.12f);
                }

                canvas.FillRoundedRectGradient(r, corner, face with { A = face.A * alpha }, tone with { A = tone.A * alpha });
                canvas.FillRoundedRect(new Rect(r.X + (8 * k), r.Y + (5 * k), r.Width - (16 * k), r.Height * 0.3f), MathF.Max(2, CornerRadius - 8) * k, Color.White.WithAlpha(0.14f * alpha));
            }
            else
            {
                canvas.FillRoundedRect(r, corner, face with { A = face.A * alpha });
            }
        }

        var ink = LabelColor with { A = LabelColor.A * alpha };
        if (Icon is not null)
        {
            Icon(canvas, r.Inset(IconInset * k), ink);
        }

        if (Label.Length > 0)
        {
            // A longer translation shrinks to the face (its padding kept), never past it.
            var labelSize = LabelSize * k;
            var size = canvas.MeasureText(Label, labelSize, LabelWeight);
            var room = new Vector2(MathF.Max(1, r.Width - (LabelPadding * 2 * k)), MathF.Max(1, r.Height - (4 * k)));
            if (size.X > room.X || size.Y > room.Y)
            {
                labelSize *= MathF.Min(room.X / size.X, room.Y / size.Y);
                size = canvas.MeasureText(Label, labelSize, LabelWeight);
            }

            DrawnLabelSize = size;
            DrawnLabelFontSize = labelSize;
            var pos = new Vector2(r.X + ((r.Width - size.X) * 0.5f), r.Y + ((r.Height - size.Y) * 0.5f));
            canvas.DrawText(Label, pos, labelSize, ink, LabelWeight);
        }
    }

    private static Color Grey(Color c)
    {
        var l = (c.R * 0.3f) + (c.G * 0.59f) + (c.B * 0.11f);
        return new Color(l, l, l, c.A);
    }
}
