using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Engine.Ui;

/// <summary>
/// The root of a UI tree drawn over the world in viewport pixels. Canvases draw by
/// <see cref="SortingOrder"/>; inside one, elements draw in hierarchy order (parents before children).
/// </summary>
public sealed class UiCanvas : Component
{
    public int SortingOrder { get; set; }

    /// <summary>Lay children out inside the safe area instead of the whole viewport.</summary>
    public bool UseSafeArea { get; set; }

    public Rect Bounds => UseSafeArea ? Engine.Screen.SafeArea : new Rect(0, 0, Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>The window a portrait screen is drawn for at scale 1; a landscape screen uses it turned.</summary>
    public static readonly System.Numerics.Vector2 ReferenceSize = new(540, 960);

    /// <summary>The smallest portrait and landscape windows, in units, that still hold the interface:
    /// the monitor's content scale never pushes the scale past them.</summary>
    public static readonly System.Numerics.Vector2 MinimumPortraitSize = new(510, 900);

    public static readonly System.Numerics.Vector2 MinimumLandscapeSize = new(900, 540);

    /// <summary>Whether the interface grows and shrinks with the window (and the monitor's density).
    /// Off, every size and offset is taken as viewport pixels.</summary>
    public bool ScaleWithScreen { get; set; } = true;

    /// <summary>Viewport pixels per unit of the sizes and offsets inside this canvas.</summary>
    public float Scale => ScaleWithScreen ? ScaleFor(Engine.Screen.Width, Engine.Screen.Height, Engine.Screen.ContentScale) : 1f;

    /// <summary>
    /// The interface's scale for a window: the reference screen (turned to the window's orientation)
    /// fitted into it; a high-density monitor raises that toward its content scale as far as the
    /// interface still fits, so a large window on such a monitor does not draw the buttons small.
    /// </summary>
    public static float ScaleFor(float width, float height, float contentScale)
    {
        var landscape = width > height;
        var refW = landscape ? ReferenceSize.Y : ReferenceSize.X;
        var refH = landscape ? ReferenceSize.X : ReferenceSize.Y;
        var fit = MathF.Min(width / refW, height / refH);
        if (contentScale > fit)
        {
            var min = landscape ? MinimumLandscapeSize : MinimumPortraitSize;
            fit = MathF.Max(fit, MathF.Min(contentScale, MathF.Min(width / min.X, height / min.Y)));
        }

        return MathF.Max(0.05f, fit);
    }

    protected internal override void OnEnable() => Engine.OnUiCanvasEnabled(this);

    protected internal override void OnDisable() => Engine.OnUiCanvasDisabled(this);

    internal static void DrawAll(List<UiCanvas> canvases, ICanvas canvas)
    {
        SortByOrder(canvases);
        foreach (var c in canvases)
        {
            DrawTree(c.Transform, canvas);
        }
    }

    /// <summary>Puts <paramref name="canvases"/> in drawing order: by sorting order, equal orders as they came.</summary>
    internal static void SortByOrder(List<UiCanvas> canvases)
    {
        // Insertion sort: stable, and the list is nearly always in order already.
        for (var i = 1; i < canvases.Count; i++)
        {
            var x = canvases[i];
            var j = i - 1;
            while (j >= 0 && canvases[j].SortingOrder > x.SortingOrder)
            {
                canvases[j + 1] = canvases[j];
                j--;
            }

            canvases[j + 1] = x;
        }
    }

    private static void DrawTree(Transform t, ICanvas canvas)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }

        UiElement? clip = null;
        var components = t.GameObject.Components;
        try
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiElement e && e.IsActiveAndEnabled)
                {
                    e.Pin();
                    e.Draw(canvas);
                    if (e.ClipsChildren)
                    {
                        clip = e;
                    }
                }
            }

            if (clip is not null)
            {
                canvas.PushClip(clip.ScreenRect);
            }

            for (var i = 0; i < t.ChildCount; i++)
            {
                DrawTree(t.GetChild(i), canvas);
            }

            if (clip is not null)
            {
                canvas.PopClip();
            }
        }
        finally
        {
            Unpin(components);
        }
    }

    private static void Unpin(IReadOnlyList<Component> components)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is UiElement e)
            {
                e.Unpin();
            }
        }
    }

    /// <summary>The topmost element under <paramref name="point"/> that takes the pointer, or null.</summary>
    internal UiElement? HitTest(System.Numerics.Vector2 point) => HitTree(Transform, point);

    private static UiElement? HitTree(Transform t, System.Numerics.Vector2 point)
    {
        if (!t.GameObject.ActiveSelf)
        {
            return null;
        }

        UiElement? own = null;
        var components = t.GameObject.Components;
        try
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is UiElement e && e.IsActiveAndEnabled)
                {
                    e.Pin();
                    if (e.ClipsChildren && !e.ScreenRect.Contains(point))
                    {
                        return null; // neither the element nor anything clipped inside it is under the point
                    }

                    if (e.BlocksPointer && e.ScreenRect.Contains(point))
                    {
                        own = e;
                    }
                }
            }

            // Children draw over their parent, so the last child hit wins.
            for (var i = t.ChildCount - 1; i >= 0; i--)
            {
                if (HitTree(t.GetChild(i), point) is { } hit)
                {
                    return hit;
                }
            }

            return own;
        }
        finally
        {
            Unpin(components);
        }
    }

    /// <summary>Every active element of type T in draw order.</summary>
    internal void Collect<T>(List<T> into)
        where T : UiElement => CollectTree(Transform, into);

    private static void CollectTree<T>(Transform t, List<T> into)
        where T : UiElement
    {
        if (!t.GameObject.ActiveSelf)
        {
            return;
        }

        var components = t.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T e && e.IsActiveAndEnabled)
            {
                into.Add(e);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            CollectTree(t.GetChild(i), into);
        }
    }
}
