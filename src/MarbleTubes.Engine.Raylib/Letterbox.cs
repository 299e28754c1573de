using System.Numerics;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Where the drawn frame sits inside the window, in window screen units (the same units the mouse
/// reports): the whole window once the viewport has taken up the window's size; uniformly scaled
/// and centred while a resize is still pending, or when the window is below the smallest size. Whole
/// units, so the picture never straddles a pixel edge.
/// </summary>
internal readonly record struct Letterbox(float X, float Y, float Width, float Height, int ViewportWidth, int ViewportHeight)
{
    /// <summary>False while the window has no area, e.g. minimised; nothing is drawn or mapped then.</summary>
    public bool IsVisible => Width > 0 && Height > 0;

    public static Letterbox Fit(int viewportWidth, int viewportHeight, float screenWidth, float screenHeight)
    {
        if (viewportWidth <= 0 || viewportHeight <= 0 || !(screenWidth >= 1) || !(screenHeight >= 1))
        {
            return new Letterbox(0, 0, 0, 0, Math.Max(viewportWidth, 0), Math.Max(viewportHeight, 0));
        }

        var scale = MathF.Min(screenWidth / viewportWidth, screenHeight / viewportHeight);
        var width = MathF.Max(1, MathF.Round(viewportWidth * scale));
        var height = MathF.Max(1, MathF.Round(viewportHeight * scale));
        var x = MathF.Floor((screenWidth - width) * 0.5f);
        var y = MathF.Floor((screenHeight - height) * 0.5f);
        return new Letterbox(x, y, width, height, viewportWidth, viewportHeight);
    }

    /// <summary>A window position in screen units to viewport pixels; points on the bars land outside 0..size.</summary>
    public Vector2 ToViewport(Vector2 screen) => IsVisible
        ? new Vector2((screen.X - X) * ViewportWidth / Width, (screen.Y - Y) * ViewportHeight / Height)
        : Vector2.Zero;

    public Vector2 ToScreen(Vector2 viewport) => IsVisible
        ? new Vector2(X + (viewport.X * Width / ViewportWidth), Y + (viewport.Y * Height / ViewportHeight))
        : Vector2.Zero;
}
