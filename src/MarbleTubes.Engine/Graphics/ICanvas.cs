using System.Numerics;

namespace MarbleTubes.Engine.Graphics;

public enum FontWeight
{
    Regular,
    Bold,
}

/// <summary>
/// What a backend can draw. Coordinates are viewport pixels (origin top-left, y down) after the
/// current transform; the engine pushes a transform per sprite so pictures draw in their own units.
/// Implementations must keep curves smooth at whatever scale the transform gives them.
/// </summary>
public interface ICanvas
{
    int Width { get; }
    int Height { get; }

    /// <summary>Multiplies <paramref name="transform"/> onto the current transform until the matching pop.</summary>
    void PushTransform(in Matrix3x2 transform);
    void PopTransform();

    /// <summary>Restricts drawing to a viewport rectangle (not transformed) until the matching pop.</summary>
    void PushClip(Rect viewportRect);
    void PopClip();

    void FillRect(Rect rect, Color color);
    void FillRectGradient(Rect rect, Color top, Color bottom);
    void FillRoundedRect(Rect rect, float radius, Color color);

    /// <summary>A rounded rectangle whose top corners (lower y) and bottom corners have their own radius.</summary>
    void FillRoundedRect(Rect rect, float topRadius, float bottomRadius, Color color);

    /// <summary>A rounded rectangle shaded smoothly from <paramref name="top"/> to <paramref name="bottom"/>.</summary>
    void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom);

    /// <summary>An outline centred on the rectangle's edge: half the thickness inside, half outside.</summary>
    void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color);
    void StrokeRoundedRect(Rect rect, float topRadius, float bottomRadius, float thickness, Color color);
    void FillCircle(Vector2 center, float radius, Color color);
    void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer);
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);

    /// <summary>Part of a circle's outline, from one angle to another in degrees (0 = +x, growing toward +y).</summary>
    void StrokeArc(Vector2 center, float radius, float fromDegrees, float toDegrees, float thickness, Color color);
    void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color);
    void Line(Vector2 from, Vector2 to, float thickness, Color color);

    /// <summary>Draws one line of text with its top-left at <paramref name="position"/>; size is the pixel height.</summary>
    void DrawText(string text, Vector2 position, float size, Color color, FontWeight weight = FontWeight.Regular);
    Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular);
}
