using System.Numerics;
using MarbleTubes.Engine.Graphics;
using Raylib_cs;
using Color = MarbleTubes.Engine.Graphics.Color;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// The canvas's shapes as triangles through rlgl, for a GL that cannot compile the shape shader.
/// Each curve picks its segment count from the radius it ends up with on the texture, and the
/// backend supersamples to smooth the edges. Vertices go through the matrix the canvas loads into
/// rlgl; the arguments come checked and clamped by the canvas, strokes as half thicknesses.
///
/// Raylib's own shape calls are not used for curves: they assume pixel units (a rounded rectangle
/// under one unit wide comes out square) and grow strokes outward.
/// </summary>
internal sealed class TriangulatedShapes
{
    // How far a chord may stray from the true curve, in texture pixels. A quarter pixel at 2x
    // supersampling is invisible after the downscale.
    private const float ChordError = 0.25f;
    private const int MaxCircleSegments = 360;
    private const int MinCircleSegments = 12;
    private const int MinCornerSegments = 4;

    /// <summary>Texture pixels per canvas unit along the current transform's longer axis.</summary>
    public float Scale { get; set; }

    public static void FillRect(Rect rect, Color color) => RL.DrawRectangleRec(new Rectangle(rect.X, rect.Y, rect.Width, rect.Height), ToRl(color));

    public static void FillRectGradient(Rect rect, Color top, Color bottom)
    {
        var t = ToRl(top);
        var b = ToRl(bottom);
        BeginTriangles(6);
        Vertex(rect.X, rect.Y, t);
        Vertex(rect.X, rect.Bottom, b);
        Vertex(rect.Right, rect.Bottom, b);
        Vertex(rect.X, rect.Y, t);
        Vertex(rect.Right, rect.Bottom, b);
        Vertex(rect.Right, rect.Y, t);
        EndTriangles();
    }

    public void FillRoundedRect(Rect rect, float topRadius, float bottomRadius, Color color)
    {
        var r = MathF.Max(topRadius, bottomRadius);
        if (r <= 0)
        {
            FillRect(rect, color);
            return;
        }

        // Raylib's own rounded rectangle gives up on rounding below one unit, and world sprites
        // measure a whole ball as less than one; so the outline is built here, as a fan (it is convex).
        var segments = CornerSegments(r);
        var count = 4 * (segments + 1);
        var c = ToRl(color);
        var center = rect.Center;
        var first = RoundedPoint(rect, topRadius, bottomRadius, segments, 0);
        var previous = first;
        BeginTriangles(count * 3);
        for (var i = 1; i <= count; i++)
        {
            var next = i == count ? first : RoundedPoint(rect, topRadius, bottomRadius, segments, i);
            Vertex(center.X, center.Y, c);
            Vertex(previous.X, previous.Y, c);
            Vertex(next.X, next.Y, c);
            previous = next;
        }

        EndTriangles();
    }

    public void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom)
    {
        var segments = CornerSegments(MathF.Max(radius, 1f));
        var count = 4 * (segments + 1);
        var center = rect.Center;
        var mid = ToRl(Color.Lerp(top, bottom, 0.5f));
        var first = RoundedPoint(rect, radius, radius, segments, 0);
        var previous = first;
        BeginTriangles(count * 3);
        for (var i = 1; i <= count; i++)
        {
            // Each outline point takes the colour of its height, so the fan shades smoothly top to bottom.
            var next = i == count ? first : RoundedPoint(rect, radius, radius, segments, i);
            Vertex(center.X, center.Y, mid);
            Vertex(previous.X, previous.Y, ToRl(Color.Lerp(top, bottom, (previous.Y - rect.Y) / rect.Height)));
            Vertex(next.X, next.Y, ToRl(Color.Lerp(top, bottom, (next.Y - rect.Y) / rect.Height)));
            previous = next;
        }

        EndTriangles();
    }

    public void StrokeRoundedRect(Rect rect, float topRadius, float bottomRadius, float half, Color color)
    {
        var r = MathF.Max(topRadius, bottomRadius);
        var outer = rect.Inset(-half);
        var inner = rect.Inset(half);
        if (inner.Width <= 0 || inner.Height <= 0)
        {
            // Grown by half on every side, the radii still fit the outer rectangle.
            FillRoundedRect(outer, topRadius + half, bottomRadius + half, color);
            return;
        }

        // Both edges are sampled at the same angles, so point i outside pairs with point i inside and
        // the band between them is one strip. Where the stroke is wider than the corner, the inner
        // corner collapses to a sharp point, as it should.
        var (outerTop, outerBottom) = (topRadius + half, bottomRadius + half);
        var (innerTop, innerBottom) = (MathF.Max(0f, topRadius - half), MathF.Max(0f, bottomRadius - half));
        var segments = CornerSegments(r + half);
        var count = 4 * (segments + 1);
        var c = ToRl(color);
        var o0 = RoundedPoint(outer, outerTop, outerBottom, segments, 0);
        var i0 = RoundedPoint(inner, innerTop, innerBottom, segments, 0);
        var po = o0;
        var pi = i0;
        BeginTriangles(count * 6);
        for (var i = 1; i <= count; i++)
        {
            var no = i == count ? o0 : RoundedPoint(outer, outerTop, outerBottom, segments, i);
            var ni = i == count ? i0 : RoundedPoint(inner, innerTop, innerBottom, segments, i);
            Quad(po, no, ni, pi, c);
            po = no;
            pi = ni;
        }

        EndTriangles();
    }

    public void FillCircle(Vector2 center, float radius, Color inner, Color outer)
    {
        var segments = CircleSegments(radius);
        var step = MathF.Tau / segments;
        var (ci, co) = (ToRl(inner), ToRl(outer));
        var previous = new Vector2(center.X + radius, center.Y);
        BeginTriangles(segments * 3);
        for (var i = 1; i <= segments; i++)
        {
            // Close on the exact first point so no hairline opens where the fan meets itself.
            var (sin, cos) = i == segments ? (0f, 1f) : MathF.SinCos(i * step);
            var next = new Vector2(center.X + (cos * radius), center.Y + (sin * radius));
            Vertex(center.X, center.Y, ci);
            Vertex(previous.X, previous.Y, co);
            Vertex(next.X, next.Y, co);
            previous = next;
        }

        EndTriangles();
    }

    public void StrokeCircle(Vector2 center, float radius, float half, Color color)
    {
        var outerRadius = radius + half;
        var innerRadius = MathF.Max(0f, radius - half);
        if (innerRadius <= 0)
        {
            FillCircle(center, outerRadius, color, color);
            return;
        }

        var segments = CircleSegments(outerRadius);
        var step = MathF.Tau / segments;
        var c = ToRl(color);
        var po = new Vector2(center.X + outerRadius, center.Y);
        var pi = new Vector2(center.X + innerRadius, center.Y);
        BeginTriangles(segments * 6);
        for (var i = 1; i <= segments; i++)
        {
            // Close on the exact first points so no hairline opens where the ring meets itself.
            var (sin, cos) = i == segments ? (0f, 1f) : MathF.SinCos(i * step);
            var no = new Vector2(center.X + (cos * outerRadius), center.Y + (sin * outerRadius));
            var ni = new Vector2(center.X + (cos * innerRadius), center.Y + (sin * innerRadius));
            Quad(po, no, ni, pi, c);
            po = no;
            pi = ni;
        }

        EndTriangles();
    }

    public void StrokeArc(Vector2 center, float radius, float fromDegrees, float toDegrees, float half, Color color)
    {
        var outerRadius = radius + half;
        var innerRadius = MathF.Max(0f, radius - half);
        var from = fromDegrees * MathF.PI / 180f;
        var sweep = (toDegrees - fromDegrees) * MathF.PI / 180f;
        var segments = Math.Max(2, (int)MathF.Ceiling(CircleSegments(outerRadius) * MathF.Abs(sweep) / MathF.Tau));
        var c = ToRl(color);
        var (s0, c0) = MathF.SinCos(from);
        var po = new Vector2(center.X + (c0 * outerRadius), center.Y + (s0 * outerRadius));
        var pi = new Vector2(center.X + (c0 * innerRadius), center.Y + (s0 * innerRadius));
        BeginTriangles(segments * 6);
        for (var i = 1; i <= segments; i++)
        {
            var (sin, cos) = MathF.SinCos(from + (sweep * i / segments));
            var no = new Vector2(center.X + (cos * outerRadius), center.Y + (sin * outerRadius));
            var ni = new Vector2(center.X + (cos * innerRadius), center.Y + (sin * innerRadius));
            Quad(po, no, ni, pi, c);
            po = no;
            pi = ni;
        }

        EndTriangles();
    }

    public static void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var col = ToRl(color);
        BeginTriangles(3);
        Vertex(a.X, a.Y, col);
        Vertex(b.X, b.Y, col);
        Vertex(c.X, c.Y, col);
        EndTriangles();
    }

    public static void Line(Vector2 from, Vector2 to, float thickness, Color color) => RL.DrawLineEx(from, to, thickness, ToRl(color));

    /// <summary>Segments for a full circle whose radius (in canvas units) is scaled by the current transform.</summary>
    public int CircleSegments(float radius)
    {
        var onTexture = radius * Scale;
        if (!(onTexture > ChordError))
        {
            return MinCircleSegments;
        }

        // A chord over angle θ misses the arc by r(1 − cos(θ/2)); solve for the largest θ within the error.
        var step = 2f * MathF.Acos(1f - (ChordError / onTexture));
        var segments = (int)MathF.Ceiling(MathF.Tau / step);
        return Math.Clamp(segments, MinCircleSegments, MaxCircleSegments);
    }

    private int CornerSegments(float radius) => Math.Max(MinCornerSegments, (CircleSegments(radius) + 3) / 4);

    /// <summary>
    /// Point <paramref name="index"/> of a rounded rectangle's outline, clockwise on screen from the
    /// top of the top-right corner; each corner contributes <paramref name="segments"/> + 1 points.
    /// </summary>
    private static Vector2 RoundedPoint(Rect rect, float topRadius, float bottomRadius, int segments, int index)
    {
        var corner = index / (segments + 1);
        var radius = corner is 1 or 2 ? bottomRadius : topRadius;
        var step = index % (segments + 1);
        var cx = corner is 0 or 1 ? rect.Right - radius : rect.X + radius;
        var cy = corner is 1 or 2 ? rect.Bottom - radius : rect.Y + radius;
        var angle = ((corner - 1) * MathF.PI * 0.5f) + (step * MathF.PI * 0.5f / segments);
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2(cx + (cos * radius), cy + (sin * radius));
    }

    private static void Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, RlColor color)
    {
        Vertex(a.X, a.Y, color);
        Vertex(b.X, b.Y, color);
        Vertex(c.X, c.Y, color);
        Vertex(a.X, a.Y, color);
        Vertex(c.X, c.Y, color);
        Vertex(d.X, d.Y, color);
    }

    private static void BeginTriangles(int vertexCount)
    {
        Rlgl.CheckRenderBatchLimit(vertexCount);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
    }

    private static void EndTriangles()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(float x, float y, RlColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(x, y);
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
}
