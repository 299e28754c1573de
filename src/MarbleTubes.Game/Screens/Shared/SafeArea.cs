using System.Numerics;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;

namespace MarbleTubes.Game.Screens.Shared;

/// <summary>Fits a layout rectangle to the screen's safe area once, when it is created.</summary>
public sealed class SafeArea : Component
{
    public UiElement? rectTransform;
    public Rect safeArea;

    protected override void Awake()
    {
        rectTransform ??= GetComponent<UiElement>();
        safeArea = Engine.Screen.SafeArea;
        if (rectTransform is null)
        {
            return;
        }

        var (min, max) = Anchors(safeArea, Engine.Screen.Width, Engine.Screen.Height);
        rectTransform.AnchorMin = min;
        rectTransform.AnchorMax = max;
        rectTransform.OffsetMin = Vector2.Zero;
        rectTransform.OffsetMax = Vector2.Zero;
    }

    /// <summary>
    /// The anchors of a safe area given bottom-left-origin pixels, as the area is measured on a phone;
    /// turned into this engine's top-down anchors.
    /// </summary>
    public static (Vector2 Min, Vector2 Max) Anchors(Rect area, float screenW, float screenH)
    {
        var lowerLeft = new Vector2(area.X / screenW, area.Y / screenH);
        var upperRight = new Vector2((area.X + area.Width) / screenW, (area.Y + area.Height) / screenH);

        // The engine's anchors run top-down, so the lower edge (y from the bottom) becomes 1 − y.
        return (new Vector2(lowerLeft.X, 1f - upperRight.Y), new Vector2(upperRight.X, 1f - lowerLeft.Y));
    }
}
