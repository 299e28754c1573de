using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
namespace MarbleTubes.Engine.Ui;

/// <summary>
/// A rectangle of the UI, placed inside its parent's rectangle by anchors (0 to 1 across the
/// parent, y down) and offsets, so screens fit any viewport. With both anchors equal the
/// element has a fixed <see cref="Size"/> around its anchor point, shifted by <see cref="Position"/>.
/// Sizes and offsets are in the canvas's units: times <see cref="Scale"/> they are viewport pixels,
/// and <see cref="ScreenRect"/> is always in viewport pixels, so hit tests and readers of the layout
/// never see the units.
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Pixel offsets of the stretched corners (used when the anchors differ).</summary>
    public Vector2 OffsetMin { get; set; }
    public Vector2 OffsetMax { get; set; }

    /// <summary>Fixed size and position relative to the anchor point, where the anchors meet.</summary>
    public Vector2 Size { get; set; } = new(100, 40);
    public Vector2 Position { get; set; }

    private bool _pinned;
    private Rect _pinnedRect;
    private float _pinnedScale;

    /// <summary>The element's alpha, multiplied down the hierarchy.</summary>
    public float Alpha { get; set; } = 1f;

    /// <summary>Whether a press on this element stops there (a panel's backdrop, a button) instead of
    /// reaching what lies under it, the board included.</summary>
    public bool BlocksPointer { get; set; }

    /// <summary>Children are drawn and hit only inside this element's rectangle (scroll views).</summary>
    public virtual bool ClipsChildren => false;

    /// <summary>Offset applied to the children's placement (a scroll view's scroll position).</summary>
    public virtual System.Numerics.Vector2 ChildOffset => System.Numerics.Vector2.Zero;

    /// <summary>
    /// Whether the element (with everything inside it) shrinks until it lies inside its parent with
    /// <see cref="FitMargin"/> to spare: a card drawn for a tall window still fits a short one.
    /// </summary>
    public bool FitInParent { get; set; }

    /// <summary>Room kept between a fitted element and its parent's edges, in units.</summary>
    public float FitMargin { get; set; } = 12;

    /// <summary>Viewport pixels per unit for this element's sizes, offsets, fonts and strokes: the
    /// canvas's scale, times the shrink of every fitted element it lies in.</summary>
    public float Scale => Place().Scale;

    /// <summary>Makes the element fill its parent entirely.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(inset, inset);
        OffsetMax = new Vector2(-inset, -inset);
    }

    /// <summary>The element's rectangle in viewport pixels, scaled by its object's scale around its centre.</summary>
    public Rect ScreenRect => Place().Rect;

    /// <summary>Alpha including every UI ancestor's.</summary>
    public float EffectiveAlpha
    {
        get
        {
            var a = Alpha;
            for (var p = Transform.Parent; p is not null; p = p.Parent)
            {
                if (p.GameObject.GetComponent<UiElement>() is { } e)
                {
                    a *= e.Alpha;
                }
            }

            return a;
        }
    }

    public abstract void Draw(ICanvas canvas);

    /// <summary>Offset of the children's placement at the given scale of this element (the scale is
    /// known to the caller, so a deep tree is placed in one walk up).</summary>
    protected virtual Vector2 ChildOffsetAt(float scale) => ChildOffset;

    /// <summary>The rectangle in viewport pixels and the scale, worked out in one walk up the tree;
    /// an element on a canvas's own object lies in that canvas.</summary>
    private (Rect Rect, float Scale) Place()
    {
        if (_pinned)
        {
            return (_pinnedRect, _pinnedScale);
        }

        var (parent, k) = ParentPlace();
        if (GameObject.GetComponent<UiCanvas>() is { } own)
        {
            k = own.Scale;
        }

        if (FitInParent)
        {
            k *= FitFactor(parent, k);
        }

        Rect r;
        if (AnchorMin == AnchorMax)
        {
            var anchor = new Vector2(parent.X + (parent.Width * AnchorMin.X), parent.Y + (parent.Height * AnchorMin.Y)) + (Position * k);
            r = Rect.FromCenter(anchor, Size.X * k, Size.Y * k);
        }
        else
        {
            var x0 = parent.X + (parent.Width * AnchorMin.X) + (OffsetMin.X * k);
            var y0 = parent.Y + (parent.Height * AnchorMin.Y) + (OffsetMin.Y * k);
            var x1 = parent.X + (parent.Width * AnchorMax.X) + (OffsetMax.X * k);
            var y1 = parent.Y + (parent.Height * AnchorMax.Y) + (OffsetMax.Y * k);
            r = new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
        }

        var s = Transform.LocalScale;
        return (s == Vector3.One ? r : Rect.FromCenter(r.Center, r.Width * s.X, r.Height * s.Y), k);
    }

    /// <summary>
    /// Holds the placement while a pass over the tree (drawing, hit testing) works inside this element,
    /// so its children find it without walking up again; the pass lets go once it leaves the element.
    /// Nothing moves an element while its own subtree is being drawn.
    /// </summary>
    internal void Pin()
    {
        (_pinnedRect, _pinnedScale) = Place();
        _pinned = true;
    }

    internal void Unpin() => _pinned = false;

    /// <summary>The rectangle children are placed in and the scale they are laid out at.</summary>
    private (Rect Rect, float Scale) ParentPlace()
    {
        for (var p = Transform.Parent; p is not null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<UiElement>() is { } e)
            {
                var (r, k) = e.Place();
                var o = e.ChildOffsetAt(k);
                return (o == Vector2.Zero ? r : new Rect(r.X + o.X, r.Y + o.Y, r.Width, r.Height), k);
            }

            if (p.GameObject.GetComponent<UiCanvas>() is { } c)
            {
                return (c.Bounds, c.Scale);
            }
        }

        return (new Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height), 1f);
    }

    /// <summary>How far a fitted element must shrink (1 when it fits as it is) inside
    /// <paramref name="parent"/>, laid out at scale <paramref name="k"/>; only fixed-size elements
    /// shrink, a stretched one already follows its parent.</summary>
    private float FitFactor(Rect parent, float k)
    {
        if (AnchorMin != AnchorMax)
        {
            return 1f;
        }

        var margin = FitMargin * k;

        // What lies outside the safe area (a banner's strip) is no room to fit into.
        var safe = Engine.Screen.SafeArea;
        var x0 = MathF.Max(parent.X, safe.X);
        var y0 = MathF.Max(parent.Y, safe.Y);
        var room = new Rect(x0, y0, MathF.Min(parent.Right, safe.Right) - x0, MathF.Min(parent.Bottom, safe.Bottom) - y0);
        var ax = parent.X + (parent.Width * AnchorMin.X);
        var ay = parent.Y + (parent.Height * AnchorMin.Y);
        var f = 1f;

        // Each edge of the rectangle moves from the anchor in proportion to the scale.
        f = Limit(f, (Position.X - (Size.X * 0.5f)) * -k, ax - room.X - margin);
        f = Limit(f, (Position.X + (Size.X * 0.5f)) * k, room.Right - margin - ax);
        f = Limit(f, (Position.Y - (Size.Y * 0.5f)) * -k, ay - room.Y - margin);
        f = Limit(f, (Position.Y + (Size.Y * 0.5f)) * k, room.Bottom - margin - ay);
        return MathF.Max(0.05f, f);

        static float Limit(float f, float reach, float room) => reach > 0 && reach > room ? MathF.Min(f, MathF.Max(0, room) / reach) : f;
    }
}
