/*
 * Stands in for a drawing surface by counting instead of painting. Shape, line and text calls
 * raise one counter, while pushes and pops move two depth counters, one for transforms and one for
 * clips. Reset closes a frame: it checks that both depths are back at zero, then clears the count
 * for the next one.
 */
using System.Numerics;

namespace MarbleTubes.Engine.Graphics;

/// <summary>
/// The headless canvas: draws nothing, but keeps the transform stack balanced and measures text
/// with a fixed advance so layouts come out the same on every run.
/// </summary>
public sealed class NullCanvas(int width, int height) : ICanvas
{
    private int _depth;
    private int _clipDepth;

    public int Width { get; set; } = width;
    public int Height { get; set; } = height;

    /// <summary>Drawing calls made since the last reset; the benchmark reads it.</summary>
    public long Calls { get; private set; }

    public void Reset()
    {
        // Tested before the count is cleared, so a failed check leaves the count and both depths
        // as they were. A depth above zero means a missing pop, below zero a surplus one.
        if (_depth != 0 || _clipDepth != 0)
        {
            throw new InvalidOperationException("unbalanced canvas push/pop in the last frame");
        }

        Calls = 0;
    }

    /// <summary>
    /// Only the depth is kept; the matrix is dropped, and neither pushes nor pops count as drawing
    /// calls.
    /// </summary>
    public void PushTransform(in Matrix3x2 transform) => _depth++;
    public void PopTransform() => _depth--;
    public void PushClip(Rect viewportRect) => _clipDepth++;
    public void PopClip() => _clipDepth--;
    public void FillRect(Rect rect, Color color) => Calls++;
    public void FillRectGradient(Rect rect, Color top, Color bottom) => Calls++;
    public void FillRoundedRect(Rect rect, float radius, Color color) => Calls++;
    public void FillRoundedRect(Rect rect, float topRadius, float bottomRadius, Color color) => Calls++;
    public void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom) => Calls++;
    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) => Calls++;
    public void StrokeRoundedRect(Rect rect, float topRadius, float bottomRadius, float thickness, Color color) => Calls++;
    public void FillCircle(Vector2 center, float radius, Color color) => Calls++;
    public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer) => Calls++;
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) => Calls++;
    public void StrokeArc(Vector2 center, float radius, float fromDegrees, float toDegrees, float thickness, Color color) => Calls++;
    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Calls++;
    public void Line(Vector2 from, Vector2 to, float thickness, Color color) => Calls++;
    public void DrawText(string text, Vector2 position, float size, Color color, FontWeight weight = FontWeight.Regular) => Calls++;
    /// <summary>
    /// Each UTF-16 unit is 0.55 of the size wide, whatever the weight: "Play" at size 20 measures
    /// 44 by 20. Empty text has no width but keeps its height.
    /// </summary>
    public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular) => new(text.Length * size * 0.55f, size);
}
