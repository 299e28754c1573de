using System.Numerics;

namespace MarbleTubes.Engine;

/// <summary>
/// A vertical scroll area: its children are drawn and hit only inside it and shifted by the scroll
/// position. The mouse wheel and dragging scroll it; a drag never becomes a tap on what lies under it.
/// </summary>
public sealed class UiScrollView : UiElement
{
    public UiScrollView() => BlocksPointer = true;

    /// <summary>How far the content is scrolled down, pixels (0 = top).</summary>
    public float ScrollY { get; private set; }

    /// <summary>Height of what scrolls; the content's owner keeps it up to date (a grid's <see cref="UiGridLayout.ContentHeight"/>).</summary>
    public float ContentHeight { get; set; }

    public float WheelStep { get; set; } = 80;

    public override bool ClipsChildren => true;
    public override Vector2 ChildOffset => new(0, -ScrollY);

    public float MaxScroll => MathF.Max(0, ContentHeight - ScreenRect.Height);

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
        var h = MathF.Max(40, r.Height * r.Height / ContentHeight);
        var y = r.Y + ((r.Height - h) * (ScrollY / MaxScroll));
        canvas.FillRoundedRect(new Rect(r.Right - 8, y, 4, h), 2, Color.White.WithAlpha(0.35f * EffectiveAlpha));
    }

    protected internal override void LateUpdate() => ScrollTo(ScrollY);
}
