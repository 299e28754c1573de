/*
 * Drawing calls go first to the canvas given to Begin, then become entries in Frame.Shapes whose
 * positions and sizes are already in texture pixels. Begin has to run first: it supplies the inner
 * canvas, empties both stacks, zeroes the counters and sets the base scale. PushTransform and
 * PopTransform change _current and _scale through Set, and the shape methods read both, so an
 * entry depends on the transform in force at the time of the call. Counting vertices and adding
 * shapes are separate steps with matching geometry rules, so a change to a shape's segments or
 * radii usually has to be made in both.
 */
using System.Numerics;
using MarbleTubes.BareRaylib;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Bench;

/// <summary>
/// Passes every call on to the window's canvas and writes it down as the raylib call a plain program
/// would make for the same shape: same place, same size on the render texture, same number of
/// segments. The bare loop then draws that list, so the two sides do the same drawing work.
///
/// Curves get their segment count by the window canvas's own rule (a chord may stray a quarter of a
/// texture pixel from the curve), so raylib is asked for circles exactly as round as ours.
/// </summary>
internal sealed class RecordingCanvas : ICanvas
{
    private const float ChordError = 0.25f;
    /// <summary>
    /// With the chord rule in CircleSegments this limit takes effect at a radius of roughly 6,600
    /// texture pixels.
    /// </summary>
    private const int MaxCircleSegments = 360;
    private const int MinCircleSegments = 12;
    private const int MinCornerSegments = 4;

    /// <summary>
    /// Holds only the enclosing transforms; the one in force is in _current.
    /// </summary>
    private readonly Stack<Matrix3x2> _transforms = new();
    /// <summary>
    /// Entries are in texture pixels and already cut to their parents, so the top one alone
    /// describes the visible area.
    /// </summary>
    private readonly Stack<Shape> _clips = new();
    private ICanvas _inner = null!;
    private Matrix3x2 _current;
    /// <summary>
    /// Texture pixels per unit of the current transform, for lengths such as radii, thicknesses and
    /// text sizes. Set derives it from _current, so the two must not be assigned separately.
    /// </summary>
    private float _scale;
    private float _supersample = 1f;
    private bool _analytic;

    /// <summary>
    /// Begin replaces this object instead of clearing it, so a caller can keep a recorded frame
    /// while later ones are recorded, as WindowBench does with its busiest frame.
    /// </summary>
    public BareFrame Frame { get; private set; } = new();

    /// <summary>Text measurements the game asked for (layout work the bare loop has no need of).</summary>
    public int Measures { get; private set; }

    /// <summary>
    /// Vertices the window canvas hands rlgl for the recorded calls, counted by its own rules:
    /// curves as separate triangles (a fan for fills, two triangles a segment for strokes), straight
    /// rectangles, lines and glyphs through raylib.
    /// </summary>
    public long GameVertices { get; private set; }

    public int Width => _inner.Width;

    public int Height => _inner.Height;

    /// <summary>Starts recording a frame drawn onto a texture of this supersampling, by the shape shader or as triangles.</summary>
    public void Begin(ICanvas inner, Color background, float supersample, bool analytic)
    {
        _inner = inner;
        _supersample = supersample;
        _analytic = analytic;
        _transforms.Clear();
        _clips.Clear();
        Frame = new BareFrame { Background = Pack(background) };
        Measures = 0;
        GameVertices = 0;
        // The supersampling is the outermost transform, so later transforms stay in viewport
        // units: at 2x the point (10, 5) is recorded as (20, 10).
        Set(Matrix3x2.CreateScale(_supersample));
    }

    public void PushTransform(in Matrix3x2 transform)
    {
        _inner.PushTransform(transform);
        _transforms.Push(_current);
        // Vectors are rows here, so the left factor applies first: the new transform, then the
        // enclosing ones. At 2x with a translation of 10 pushed, x = 1 becomes 11 and then 22; the
        // reverse order would give 12.
        Set(transform * _current);
    }

    public void PopTransform()
    {
        _inner.PopTransform();
        // A pop without a push leaves the base scale from Begin in force.
        if (_transforms.Count > 0)
        {
            Set(_transforms.Pop());
        }
    }

    public void PushClip(Rect viewportRect)
    {
        _inner.PushClip(viewportRect);
        // The rectangle is in viewport coordinates, so only the supersampling applies, not
        // _current. Rounding outward keeps partly covered pixels: at 1x, edges 10.3 and 20.2
        // become 10 and 21.
        var x0 = MathF.Floor(viewportRect.X * _supersample);
        var y0 = MathF.Floor(viewportRect.Y * _supersample);
        var x1 = MathF.Ceiling(viewportRect.Right * _supersample);
        var y1 = MathF.Ceiling(viewportRect.Bottom * _supersample);
        if (_clips.TryPeek(out var parent))
        {
            x0 = MathF.Max(x0, parent.P0.X);
            y0 = MathF.Max(y0, parent.P0.Y);
            // The outer Max keeps the size from going negative when the clips don't meet: a parent
            // spanning 0 to 50 and a child spanning 80 to 100 give x0 = 80 and x1 = 80, a width of
            // 0.
            x1 = MathF.Max(MathF.Min(x1, parent.P0.X + parent.P1.X), x0);
            y1 = MathF.Max(MathF.Min(y1, parent.P0.Y + parent.P1.Y), y0);
        }

        var clip = new Shape { Kind = ShapeKind.Clip, P0 = new Vector2(x0, y0), P1 = new Vector2(x1 - x0, y1 - y0) };
        _clips.Push(clip);
        Frame.Shapes.Add(clip);
    }

    public void PopClip()
    {
        _inner.PopClip();
        if (_clips.Count == 0)
        {
            return;
        }

        _clips.Pop();
        // The recorded list is flat, so leaving an inner clip is written as setting the outer one
        // again. A with B nested inside it is recorded as A, B, A, ClipEnd.
        Frame.Shapes.Add(_clips.TryPeek(out var parent) ? parent : new Shape { Kind = ShapeKind.ClipEnd });
    }

    public void FillRect(Rect rect, Color color)
    {
        _inner.FillRect(rect, color);
        Count(4);
        AddRect(ShapeKind.Rect, rect, 0, 0, color, color);
    }

    public void FillRectGradient(Rect rect, Color top, Color bottom)
    {
        _inner.FillRectGradient(rect, top, bottom);
        Count(6);
        AddRect(ShapeKind.RectGradient, rect, 0, 0, top, bottom);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        _inner.FillRoundedRect(rect, radius, color);
        Count(FilledRoundedVertices(rect, radius));
        AddRect(ShapeKind.RoundedRect, rect, radius, 0, color, color);
    }

    public void FillRoundedRect(Rect rect, float topRadius, float bottomRadius, Color color)
    {
        _inner.FillRoundedRect(rect, topRadius, bottomRadius, color);
        // The recorded shape has a single roundness, so the larger radius stands for all four
        // corners, in the count as well as in the entry.
        Count(FilledRoundedVertices(rect, MathF.Max(topRadius, bottomRadius)));
        AddRect(ShapeKind.RoundedRect, rect, MathF.Max(topRadius, bottomRadius), 0, color, color);
    }

    public void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom)
    {
        _inner.FillRoundedRectGradient(rect, radius, top, bottom);
        // Four corners of n segments have 4(n + 1) rim points, each giving one fan triangle of
        // three vertices. The radius counts as at least 1, so square corners still cost corner
        // segments: radius 0 at scale 1 gives n = 4 and 60 vertices.
        Count(rect.Width > 0 && rect.Height > 0 ? 12 * (CornerSegments(MathF.Max(Clamped(rect, radius), 1f) * _scale) + 1) : 0);
        AddRect(ShapeKind.RoundedRectGradient, rect, radius, 0, top, bottom);
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        _inner.StrokeRoundedRect(rect, radius, thickness, color);
        AddStroke(rect, radius, thickness, color);
    }

    public void StrokeRoundedRect(Rect rect, float topRadius, float bottomRadius, float thickness, Color color)
    {
        _inner.StrokeRoundedRect(rect, topRadius, bottomRadius, thickness, color);
        AddStroke(rect, MathF.Max(topRadius, bottomRadius), thickness, color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        _inner.FillCircle(center, radius, color);
        Count(radius > 0 ? 3 * CircleSegments(radius * _scale) : 0);
        AddCircle(ShapeKind.Circle, center, radius, color, color);
    }

    public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer)
    {
        _inner.FillCircleGradient(center, radius, inner, outer);
        Count(radius > 0 ? 3 * CircleSegments(radius * _scale) : 0);
        AddCircle(ShapeKind.CircleGradient, center, radius, inner, outer);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        _inner.StrokeCircle(center, radius, thickness, color);
        if (radius > 0 && thickness > 0)
        {
            var outer = radius + (thickness * 0.5f);
            // A stroke with a hole takes two triangles a segment; once it reaches the centre a fan
            // is enough. Radius 4 with thickness 8 at scale 1 has an outer edge of 8, so 13
            // segments and 39 vertices.
            Count((radius - (thickness * 0.5f) > 0 ? 6 : 3) * CircleSegments(outer * _scale));
        }

        AddRing(center, radius, thickness, 0, 360, color);
    }

    public void StrokeArc(Vector2 center, float radius, float fromDegrees, float toDegrees, float thickness, Color color)
    {
        _inner.StrokeArc(center, radius, fromDegrees, toDegrees, thickness, color);
        if (radius > 0 && thickness > 0 && fromDegrees != toDegrees)
        {
            var full = CircleSegments((radius + (thickness * 0.5f)) * _scale);
            // The arc takes its share of the full circle's segments, rounded up: 90 degrees of a
            // 45-segment circle is 11.25, so 12 segments and 72 vertices. Abs lets the sweep run
            // either way.
            Count(6 * Math.Max(2, (int)MathF.Ceiling(full * MathF.Abs(toDegrees - fromDegrees) / 360f)));
        }

        AddRing(center, radius, thickness, fromDegrees, toDegrees, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        _inner.FillTriangle(a, b, c, color);
        Count(3);
        Frame.Shapes.Add(new Shape { Kind = ShapeKind.Triangle, P0 = At(a), P1 = At(b), P2 = At(c), Color0 = Pack(color) });
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        _inner.Line(from, to, thickness, color);
        if (thickness > 0)
        {
            Count(6);
            Frame.Shapes.Add(new Shape { Kind = ShapeKind.Line, P0 = At(from), P1 = At(to), B = thickness * _scale, Color0 = Pack(color) });
        }
    }

    public void DrawText(string text, Vector2 position, float size, Color color, FontWeight weight = FontWeight.Regular)
    {
        _inner.DrawText(text, position, size, color, weight);
        if (!string.IsNullOrEmpty(text) && size > 0)
        {
            // Bypasses Count because a glyph costs four vertices in both modes; Count would reduce
            // a whole string to one quad when _analytic is set.
            GameVertices += 4 * BareFrame.GlyphCount(text);
            Frame.Shapes.Add(new Shape { Kind = ShapeKind.Text, P0 = At(position), A = size * _scale, Text = text, Bold = weight == FontWeight.Bold, Color0 = Pack(color) });
        }
    }

    public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular)
    {
        Measures++;
        return _inner.MeasureText(text, size, weight);
    }

    private void AddRect(ShapeKind kind, Rect rect, float radius, float thickness, Color c0, Color c1, float? segmentRadius = null)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var box = Bounds(rect);
        // Clamped in the rectangle's own units before scaling, as Clamped does for the vertex
        // counts.
        var r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f) * _scale;
        var shortSide = MathF.Min(box.Size.X, box.Size.Y);
        // raylib takes roundness as a fraction of half the short side, not as a radius. A 100x40
        // rectangle with radius 10 at 2x has r = 20 and a short side of 80, so 0.5.
        var roundness = r > 0 && shortSide > 0 ? MathF.Min(1f, 2f * r / shortSide) : 0f;
        if (kind == ShapeKind.RoundedRect && roundness <= 0)
        {
            kind = ShapeKind.Rect;
        }

        Frame.Shapes.Add(new Shape
        {
            Kind = kind,
            P0 = box.Min,
            P1 = box.Size,
            A = roundness,
            B = thickness,
            Segments = CornerSegments(segmentRadius is { } sr ? sr * _scale : r),
            Color0 = Pack(c0),
            Color1 = Pack(c1),
        });
    }

    private void AddStroke(Rect rect, float radius, float thickness, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || !(thickness > 0))
        {
            return;
        }

        // raylib grows its outline outward from the rectangle; ours is centred on the edge, so the
        // bare side is handed the rectangle half a stroke smaller to cover the same band.
        var half = thickness * 0.5f;
        var inner = rect.Inset(half);
        if (inner.Width <= 0 || inner.Height <= 0)
        {
            // The stroke is wide enough to close the hole, so it becomes a filled shape reaching
            // to the stroke's outer edge, its corners enlarged by the same half stroke.
            Count(FilledRoundedVertices(rect.Inset(-half), radius + half));
            AddRect(ShapeKind.RoundedRect, rect.Inset(-half), radius + half, 0, color, color);
            return;
        }

        Count(24 * (CornerSegments((Clamped(rect, radius) + half) * _scale) + 1));

        // The rectangle and radius describe the inner edge, but the segments come from the outer
        // edge, the longer curve. Thickness is scaled here because AddRect stores it unchanged.
        AddRect(ShapeKind.RoundedRectLines, inner, MathF.Max(0, radius - half), thickness * _scale, color, color, radius + half);
    }

    /// <summary>The shape shader draws any shape as one quad; triangles need what the shape's rule says.</summary>
    private void Count(long triangleVertices) => GameVertices += _analytic ? (triangleVertices > 0 ? 4 : 0) : triangleVertices;

    private void AddCircle(ShapeKind kind, Vector2 center, float radius, Color c0, Color c1)
    {
        if (!(radius > 0))
        {
            return;
        }

        Frame.Shapes.Add(new Shape { Kind = kind, P0 = At(center), A = radius * _scale, Segments = CircleSegments(radius * _scale), Color0 = Pack(c0), Color1 = Pack(c1) });
    }

    private void AddRing(Vector2 center, float radius, float thickness, float from, float to, Color color)
    {
        if (!(radius > 0) || !(thickness > 0) || from == to)
        {
            return;
        }

        var half = thickness * 0.5f;
        var outer = (radius + half) * _scale;
        var innerRadius = MathF.Max(0, radius - half) * _scale;
        // A full turn with no hole is a disc, so it is recorded as a circle out to the stroke's
        // outer edge.
        if (innerRadius <= 0 && to - from >= 360)
        {
            AddCircle(ShapeKind.Circle, center, radius + half, color, color);
            return;
        }

        // Same rule as the count in StrokeArc, so both sides split an arc equally. The angles stay
        // in degrees and are not scaled.
        var segments = Math.Max(2, (int)MathF.Ceiling(CircleSegments(outer) * MathF.Abs(to - from) / 360f));
        Frame.Shapes.Add(new Shape { Kind = ShapeKind.Ring, P0 = At(center), A = innerRadius, B = outer, C = from, D = to, Segments = segments, Color0 = Pack(color) });
    }

    private static float Clamped(Rect rect, float radius) => Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);

    private long FilledRoundedVertices(Rect rect, float radius)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return 0;
        }

        var r = Clamped(rect, radius);
        return r > 0 ? 12 * (CornerSegments(r * _scale) + 1) : 4;
    }

    private static int CircleSegments(float onTexture)
    {
        // Below this radius the Acos argument would turn negative and eventually leave its domain.
        // The negated comparison also sends NaN to the minimum.
        if (!(onTexture > ChordError))
        {
            return MinCircleSegments;
        }

        // A chord spanning angle s strays r(1 - cos(s/2)) from the arc; this solves for the s that
        // gives ChordError. For r = 100 the step is about 0.1415 radians, so 44.4 rounds up to 45
        // segments.
        var step = 2f * MathF.Acos(1f - (ChordError / onTexture));
        return Math.Clamp((int)MathF.Ceiling(MathF.Tau / step), MinCircleSegments, MaxCircleSegments);
    }

    /// <summary>
    /// A quarter circle, rounded up: 45 segments give 12 a corner. The circle minimum of 12 would
    /// give 3, which is raised to 4.
    /// </summary>
    private static int CornerSegments(float onTexture) => Math.Max(MinCornerSegments, (CircleSegments(onTexture) + 3) / 4);

    private void Set(Matrix3x2 m)
    {
        _current = m;
        // The squared lengths of the transformed x and y unit vectors, which rotation leaves
        // alone. The longer one is used, so scaling by 2 and 3 gives 3 and curves get enough
        // segments for their more stretched direction.
        var sx = (m.M11 * m.M11) + (m.M12 * m.M12);
        var sy = (m.M21 * m.M21) + (m.M22 * m.M22);
        _scale = MathF.Sqrt(MathF.Max(sx, sy));
    }

    private Vector2 At(Vector2 p) => Vector2.Transform(p, _current);

    private (Vector2 Min, Vector2 Size) Bounds(Rect r)
    {
        // All four corners are needed because rotation or mirroring can make any of them the
        // extreme one. The result is the enclosing upright box, so a 10x10 square turned 45
        // degrees is recorded about 14.1 wide.
        var a = At(new Vector2(r.X, r.Y));
        var b = At(new Vector2(r.Right, r.Y));
        var c = At(new Vector2(r.X, r.Bottom));
        var d = At(new Vector2(r.Right, r.Bottom));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return (min, max - min);
    }

    /// <summary>
    /// Red is in the highest byte and alpha in the lowest: 0x11, 0x22, 0x33, 0x44 packs to
    /// 0x11223344.
    /// </summary>
    private static uint Pack(Color c) => ((uint)c.R8 << 24) | ((uint)c.G8 << 16) | ((uint)c.B8 << 8) | c.A8;
}
