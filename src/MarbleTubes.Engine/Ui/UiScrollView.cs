using System.Numerics;
using MarbleTubes.Engine.Graphics;
namespace MarbleTubes.Engine.Ui;

/// <summary>
/// A vertical scroll area: its children are drawn and hit only inside it and shifted by the scroll
/// position. The mouse wheel and dragging scroll it; a drag never becomes a tap on what lies under it.
/// </summary>
public sealed class UiScrollView : UiElement
{
    public UiScrollView() => BlocksPointer = true;

    /// <summary>How far the content is scrolled down, in units (0 = top), so a window resized keeps
    /// the same content in view.</summary>
    public float ScrollY { get; private set; }

    /// <summary>Height of what scrolls, in units; the content's owner keeps it up to date (a grid's <see cref="UiGridLayout.ContentHeight"/>).</summary>
    public float ContentHeight { get; set; }

    /// <summary>How far one notch of the wheel scrolls, in units.</summary>
    public float WheelStep { get; set; } = 80;

    public override bool ClipsChildren => true;
    public override Vector2 ChildOffset => ChildOffsetAt(Scale);

    protected override Vector2 ChildOffsetAt(float scale) => new(0, -ScrollY * scale);

    public float MaxScroll => MathF.Max(0, ContentHeight - (ScreenRect.Height / Scale));

    public void ScrollTo(float y) => ScrollY = Math.Clamp(y, 0, MaxScroll);

    public void ScrollBy(float dy) => ScrollTo(ScrollY + dy);

    public override void Draw(ICanvas canvas)
    {
        if (MaxScroll <= 0)
        {
            return;
        }

        // A slim indicator of where the view is within the content.
        var r = ScreenRect;
        var k = Scale;
        var h = MathF.Max(40 * k, r.Height * r.Height / (ContentHeight * k));
        var y = r.Y + ((r.Height - h) * (ScrollY / MaxScroll));
        canvas.FillRoundedRect(new Rect(r.Right - (8 * k), y, 4 * k, h), 2 * k, Color.White.WithAlpha(0.35f * EffectiveAlpha));
    }

    protected internal override void LateUpdate() => ScrollTo(ScrollY);
}
