using System.Numerics;
using System.Text;
using MarbleTubes.Engine.Graphics;
using Raylib_cs;
using Color = MarbleTubes.Engine.Graphics.Color;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Draws into the backend's render texture. The game speaks viewport pixels; the root transform
/// scales them to texture pixels (by the supersampling factor, 1 when the shape shader runs).
///
/// With the shape shader every shape and glyph is one quad in <see cref="ShapeBatch"/>, its edge
/// found per pixel from the shape's exact outline, so curves need no segments and stay round and
/// one pixel soft at any scale. Without it (a GL that cannot compile the shader) shapes are
/// <see cref="TriangulatedShapes"/> and the backend supersamples to smooth them.
///
/// Strokes are centred on the outline: half the thickness falls inside, half outside.
///
/// Transforms are composed here rather than on rlgl's 32-deep matrix stack: we need the combined
/// scale anyway, and a single rlgl level can never overflow however deep the scene nests.
/// </summary>
internal sealed class RaylibCanvas : ICanvas
{
    // Raylib's DrawTextEx puts this many pixels between lines on top of the text size.
    private const float LineSpacing = 2f;

    // Quads reach this many texture pixels past a shape's outline, so its soft edge is never cut.
    private const float EdgePad = 1f;

    // A box whose middle covers this many texture pixels draws that middle plain and the shape
    // program only around it; below it the extra draw calls cost more than the pixels saved.
    private const float SplitArea = 128 * 128;

    private readonly Font _regular;
    private readonly Font _bold;
    private readonly float _spacing;
    private readonly ShapeBatch? _batch;
    private readonly GlyphTable? _regularGlyphs;
    private readonly GlyphTable? _boldGlyphs;
    private Matrix3x2[] _transforms = new Matrix3x2[32];
    private ClipRect[] _clips = new ClipRect[16];
    private int _transformDepth;
    private int _clipDepth;
    private Matrix3x2 _current;
    private byte[] _utf8 = new byte[256];
    private bool _unbalanced;

    // Shape-space units per texture pixel along the current transform's own axes; zero when the
    // transform squashes everything to nothing.
    private Vector2 _pad;
    private int _transformVersion;
    private readonly TriangleRun _triangles = new();
    private readonly TriangulatedShapes _fallback = new();

    public RaylibCanvas(int width, int height, float supersample, int textureWidth, int textureHeight, Font regular, Font bold, bool defaultFont, ShapeBatch? batch = null)
    {
        _batch = batch;
        if (batch is not null)
        {
            _regularGlyphs = new GlyphTable(regular);
            _boldGlyphs = new GlyphTable(bold);
        }

        Width = width;
        Height = height;
        Supersample = supersample;
        TextureWidth = textureWidth;
        TextureHeight = textureHeight;
        _regular = regular;
        _bold = bold;

        // Raylib's built-in bitmap font has no side bearings; with zero spacing its letters touch.
        _spacing = defaultFont ? 0.1f : 0f;
    }

    public int Width { get; }
    public int Height { get; }
    public float Supersample { get; }
    public int TextureWidth { get; }
    public int TextureHeight { get; }

    /// <summary>Set when a frame ended with pushes left open (or popped more than pushed).</summary>
    public bool WasUnbalanced => _unbalanced;

    /// <summary>Starts a frame; the render texture is already bound.</summary>
    public void Begin(Color background)
    {
        _transformDepth = 0;
        _clipDepth = 0;
        _unbalanced = false;
        RL.ClearBackground(ToRl(background));

        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        _current = Matrix3x2.CreateScale(Supersample);
        _triangles.Reset();
        if (_batch is not null)
        {
            _batch.Begin(TextureWidth, TextureHeight, _regular.Texture.Id, _bold.Texture.Id);
            ApplyTransform();
            return;
        }

        // Entering rlgl's transform mode: vertices are transformed on the CPU by the matrix we load.
        Rlgl.PushMatrix();
        ApplyTransform();
    }

    /// <summary>Finishes the frame's drawing; the caller ends texture mode afterwards.</summary>
    public void End()
    {
        if (_transformDepth != 0 || _clipDepth != 0)
        {
            _unbalanced = true;
        }

        _batch?.Flush();
        if (_clipDepth > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }

        _transformDepth = 0;
        _clipDepth = 0;
        if (_batch is null)
        {
            Rlgl.PopMatrix();
        }

        RL.EndBlendMode();
    }

    public void PushTransform(in Matrix3x2 transform)
    {
        if (_transformDepth == _transforms.Length)
        {
            Array.Resize(ref _transforms, _transforms.Length * 2);
        }

        _transforms[_transformDepth++] = _current;
        _current = transform * _current;
        ApplyTransform();
    }

    public void PopTransform()
    {
        if (_transformDepth == 0)
        {
            _unbalanced = true;
            return;
        }

        _current = _transforms[--_transformDepth];
        ApplyTransform();
    }

    public void PushClip(Rect viewportRect)
    {
        var x0 = (int)MathF.Floor(viewportRect.X * Supersample);
        var y0 = (int)MathF.Floor(viewportRect.Y * Supersample);
        var x1 = (int)MathF.Ceiling(viewportRect.Right * Supersample);
        var y1 = (int)MathF.Ceiling(viewportRect.Bottom * Supersample);
        var parent = _clipDepth > 0 ? _clips[_clipDepth - 1] : new ClipRect(0, 0, TextureWidth, TextureHeight);
        var clip = new ClipRect(
            Math.Max(x0, parent.X0),
            Math.Max(y0, parent.Y0),
            Math.Max(Math.Min(x1, parent.X1), Math.Max(x0, parent.X0)),
            Math.Max(Math.Min(y1, parent.Y1), Math.Max(y0, parent.Y0)));

        if (_clipDepth == _clips.Length)
        {
            Array.Resize(ref _clips, _clips.Length * 2);
        }

        _clips[_clipDepth++] = clip;
        ApplyClip(clip);
    }

    public void PopClip()
    {
        if (_clipDepth == 0)
        {
            _unbalanced = true;
            return;
        }

        _clipDepth--;
        _batch?.Flush();
        Rlgl.DrawRenderBatchActive();
        if (_clipDepth == 0)
        {
            Rlgl.DisableScissorTest();
        }
        else
        {
            ApplyClip(_clips[_clipDepth - 1]);
        }
    }

    public void FillRect(Rect rect, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        if (_batch is not null)
        {
            Box(rect, 0f, 0f, color, color);
            return;
        }

        TriangulatedShapes.FillRect(rect, color);
    }

    public void FillRectGradient(Rect rect, Color top, Color bottom)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        if (_batch is not null)
        {
            Box(rect, 0f, 0f, top, bottom);
            return;
        }

        TriangulatedShapes.FillRectGradient(rect, top, bottom);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color) => FillRoundedRect(rect, radius, radius, color);

    public void FillRoundedRect(Rect rect, float topRadius, float bottomRadius, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var limit = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var rt = Math.Clamp(topRadius, 0f, limit);
        var rb = Math.Clamp(bottomRadius, 0f, limit);
        if (_batch is not null)
        {
            Box(rect, rt, rb, color, color);
            return;
        }

        _fallback.FillRoundedRect(rect, rt, rb, color);
    }

    public void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom)
    {
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }

        var r = Math.Clamp(radius, 0f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        if (_batch is not null)
        {
            Box(rect, r, r, top, bottom);
            return;
        }

        _fallback.FillRoundedRectGradient(rect, r, top, bottom);
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) =>
        StrokeRoundedRect(rect, radius, radius, thickness, color);

    public void StrokeRoundedRect(Rect rect, float topRadius, float bottomRadius, float thickness, Color color)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || !(thickness > 0))
        {
            return;
        }

        var half = thickness * 0.5f;
        var limit = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var rt = Math.Clamp(topRadius, 0f, limit);
        var rb = Math.Clamp(bottomRadius, 0f, limit);
        if (_batch is not null)
        {
            if (_pad != Vector2.Zero && color.A8 != 0)
            {
                var c0 = Pack(color);
                var h = new Vector2(rect.Width, rect.Height) * 0.5f;
                var reach = new Vector2(half) + _pad;
                var min = new Vector2(rect.X, rect.Y) - reach;
                var max = new Vector2(rect.X, rect.Y) + (2 * h) + reach;
                var a = new Vector4((float)ShapeKind.BoxStroke, h.X, h.Y, rt);
                var b = new Vector4(rb, half, 0, 0);

                // Well inside the inner edge the band covers nothing: only the frame around that is drawn.
                var innerMin = new Vector2(rect.X + half, rect.Y + half + MathF.Max(rt - half, 0)) + _pad;
                var innerMax = new Vector2(rect.Right - half, rect.Bottom - half - MathF.Max(rb - half, 0)) - _pad;
                if (Splits(innerMin, innerMax))
                {
                    Frame(min, max, innerMin, innerMax, rect.Center, a, b, c0, c0);
                }
                else
                {
                    _batch.Add(_current, min, max, rect.Center, a, b, c0, c0);
                }
            }

            return;
        }

        _fallback.StrokeRoundedRect(rect, rt, rb, half, color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (!(radius > 0))
        {
            return;
        }

        if (_batch is not null)
        {
            Circle(center, radius, color, color);
            return;
        }

        _fallback.FillCircle(center, radius, color, color);
    }

    public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer)
    {
        if (!(radius > 0))
        {
            return;
        }

        if (_batch is not null)
        {
            Circle(center, radius, inner, outer);
            return;
        }

        _fallback.FillCircle(center, radius, inner, outer);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (!(radius > 0) || !(thickness > 0))
        {
            return;
        }

        var half = thickness * 0.5f;
        if (_batch is not null)
        {
            Ring(center, radius, half, 0f, 360f, color);
            return;
        }

        _fallback.StrokeCircle(center, radius, half, color);
    }

    public void StrokeArc(Vector2 center, float radius, float fromDegrees, float toDegrees, float thickness, Color color)
    {
        if (!(radius > 0) || !(thickness > 0) || fromDegrees == toDegrees)
        {
            return;
        }

        var half = thickness * 0.5f;
        if (_batch is not null)
        {
            Ring(center, radius, half, fromDegrees, toDegrees - fromDegrees, color);
            return;
        }

        _fallback.StrokeArc(center, radius, fromDegrees, toDegrees, half, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        if (_batch is not null)
        {
            Triangle(a, b, c, color);
            return;
        }

        TriangulatedShapes.FillTriangle(a, b, c, color);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        if (!(thickness > 0))
        {
            return;
        }

        if (_batch is not null)
        {
            var along = to - from;
            var length = along.Length();
            if (length > 0)
            {
                // Square ends at the two points, as raylib's own thick line has.
                var n = new Vector2(-along.Y, along.X) * (thickness * 0.5f / length);
                Convex(from + n, to + n, to - n, from - n, Pack(color));
            }

            return;
        }

        TriangulatedShapes.Line(from, to, thickness, color);
    }

    public unsafe void DrawText(string text, Vector2 position, float size, Color color, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0))
        {
            return;
        }

        var (font, spacing) = Pick(weight);
        if (_batch is not null)
        {
            Text(text, position, size, spacing * size, color, weight == FontWeight.Bold);
            return;
        }

        EncodeUtf8(text);
        fixed (byte* p = _utf8)
        {
            RL.DrawTextEx(font, (sbyte*)p, position, size, spacing * size, ToRl(color));
        }
    }

    public unsafe Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular)
    {
        if (string.IsNullOrEmpty(text) || !(size > 0))
        {
            return new Vector2(0, MathF.Max(size, 0));
        }

        var (font, spacing) = Pick(weight);
        EncodeUtf8(text);
        fixed (byte* p = _utf8)
        {
            return RL.MeasureTextEx(font, (sbyte*)p, size, spacing * size);
        }
    }

    private void Box(Rect rect, float topRadius, float bottomRadius, Color top, Color bottom)
    {
        // Nothing shows of a shape with no opacity, and a large one still costs its every pixel.
        if (_pad == Vector2.Zero || (top.A8 == 0 && bottom.A8 == 0))
        {
            return;
        }

        var h = new Vector2(rect.Width, rect.Height) * 0.5f;
        var min = new Vector2(rect.X, rect.Y) - _pad;
        var max = new Vector2(rect.X, rect.Y) + (2 * h) + _pad;
        var a = new Vector4((float)ShapeKind.Box, h.X, h.Y, topRadius);
        var b = new Vector4(bottomRadius, 0, 0, 0);
        var (c0, c1) = (Pack(top), Pack(bottom));

        // Between the straight sides, a pixel in from them, the box covers every pixel whole.
        var innerMin = new Vector2(rect.X, rect.Y + topRadius) + _pad;
        var innerMax = new Vector2(rect.Right, rect.Bottom - bottomRadius) - _pad;
        if (!Splits(innerMin, innerMax))
        {
            _batch!.Add(_current, min, max, rect.Center, a, b, c0, c1);
            return;
        }

        _batch!.AddFill(_current, innerMin, innerMax, rect.Center, a, b, c0, c1);
        Frame(min, max, innerMin, innerMax, rect.Center, a, b, c0, c1);
    }

    /// <summary>
    /// Whether a shape is drawn as its middle <paramref name="innerMin"/>–<paramref name="innerMax"/>
    /// and a frame around it: the middle is large, and the transform keeps the axes (so the pieces are
    /// rectangles on the texture, meeting along shared edges, and each pixel falls to one of them).
    /// </summary>
    private bool Splits(Vector2 innerMin, Vector2 innerMax)
    {
        if (!_batch!.Large || _current.M12 != 0 || _current.M21 != 0 || !(innerMax.X > innerMin.X) || !(innerMax.Y > innerMin.Y))
        {
            return false;
        }

        var size = innerMax - innerMin;
        return MathF.Abs(size.X * _current.M11 * size.Y * _current.M22) >= SplitArea;
    }

    /// <summary>The quad <paramref name="min"/>–<paramref name="max"/> less its middle, as four quads of the shape program.</summary>
    private void Frame(Vector2 min, Vector2 max, Vector2 innerMin, Vector2 innerMax, Vector2 origin, Vector4 a, Vector4 b, uint c0, uint c1)
    {
        var batch = _batch!;
        batch.Add(_current, min, new Vector2(max.X, innerMin.Y), origin, a, b, c0, c1);
        batch.Add(_current, new Vector2(min.X, innerMax.Y), max, origin, a, b, c0, c1);
        batch.Add(_current, new Vector2(min.X, innerMin.Y), new Vector2(innerMin.X, innerMax.Y), origin, a, b, c0, c1);
        batch.Add(_current, new Vector2(innerMax.X, innerMin.Y), new Vector2(max.X, innerMax.Y), origin, a, b, c0, c1);
    }

    private void Circle(Vector2 center, float radius, Color inner, Color outer)
    {
        if (_pad == Vector2.Zero || (inner.A8 == 0 && outer.A8 == 0))
        {
            return;
        }

        var reach = new Vector2(radius) + _pad;
        _batch!.Add(_current, center - reach, center + reach, center, new Vector4((float)ShapeKind.Circle, radius, 0, 0), default, Pack(inner), Pack(outer));
    }

    private void Ring(Vector2 center, float radius, float half, float fromDegrees, float sweepDegrees, Color color)
    {
        if (_pad == Vector2.Zero || color.A8 == 0)
        {
            return;
        }

        var reach = new Vector2(radius + half) + _pad;
        var c = Pack(color);
        if (MathF.Abs(sweepDegrees) >= 360f)
        {
            _batch!.Add(_current, center - reach, center + reach, center, new Vector4((float)ShapeKind.Ring, radius, half, 0), default, c, c);
            return;
        }

        // The shader cuts the ring between the two end directions, going the way the angles grow.
        var start = sweepDegrees < 0 ? fromDegrees + sweepDegrees : fromDegrees;
        var sweep = MathF.Abs(sweepDegrees);
        var (s0, c0) = MathF.SinCos(start * MathF.PI / 180f);
        var (s1, c1) = MathF.SinCos((start + sweep) * MathF.PI / 180f);
        _batch!.Add(_current, center - reach, center + reach, center, new Vector4((float)ShapeKind.Arc, radius, half, c0), new Vector4(s0, c1, s1, sweep > 180f ? 1 : 0), c, c);
    }

    private void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var packed = Pack(color);
        if (Convex(a, b, c, c, packed, out var corners) is var slot and >= 0)
        {
            // A hundredth of a pixel: far below what shows, far above the rounding of sines.
            _triangles.Add(_batch!, slot, corners, packed, _transformVersion, 0.01f * MathF.Min(_pad.X, _pad.Y));
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);

    private void Convex(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, uint color) => Convex(p0, p1, p2, p3, color, out _);

    /// <summary>
    /// A convex polygon of four corners in order (a triangle repeats one); either winding. Returns
    /// the quad's slot and its corners as the shader walks them, or -1 when nothing is drawn.
    /// </summary>
    private int Convex(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, uint color, out TriangleRun.Corners corners)
    {
        corners = default;
        if (_pad == Vector2.Zero)
        {
            return -1;
        }

        var area = Cross(p0, p1) + Cross(p1, p2) + Cross(p2, p3) + Cross(p3, p0);
        if (!(MathF.Abs(area) > 0))
        {
            return -1;
        }

        // The shader takes the outside of each edge to be on its right as the corners go round.
        if (area < 0)
        {
            (p1, p3) = (p3, p1);
        }

        var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3)) - _pad;
        var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3)) + _pad;
        var d1 = p1 - p0;
        var d2 = p2 - p0;
        var d3 = p3 - p0;
        corners = new TriangleRun.Corners(p0, p1, p2, p3);
        return _batch!.Add(_current, min, max, p0, new Vector4((float)ShapeKind.Convex, d1.X, d1.Y, d2.X), new Vector4(d2.Y, d3.X, d3.Y, 0), color, color);
    }

    /// <summary>Lays glyphs out the way raylib's DrawTextEx does, into the shape batch.</summary>
    private unsafe void Text(string text, Vector2 position, float size, float spacing, Color color, bool bold)
    {
        if (_pad == Vector2.Zero)
        {
            return;
        }

        var font = bold ? _bold : _regular;
        var glyphs = bold ? _boldGlyphs! : _regularGlyphs!;
        var face = bold ? ShapeKind.GlyphBold : ShapeKind.GlyphRegular;
        var scale = size / font.BaseSize;
        var padding = font.GlyphPadding;
        var texture = new Vector2(font.Texture.Width, font.Texture.Height);
        var packed = Pack(color);
        var x = 0f;
        var y = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                y += size + LineSpacing;
                x = 0f;
                continue;
            }

            var index = glyphs.IndexOf(rune.Value);
            var rec = font.Recs[index];
            var glyph = font.Glyphs[index];
            if (rune.Value != ' ' && rune.Value != '\t')
            {
                var at = position + new Vector2(x + ((glyph.OffsetX - padding) * scale), y + ((glyph.OffsetY - padding) * scale));
                var extent = new Vector2(rec.Width + (2 * padding), rec.Height + (2 * padding));
                var uv0 = new Vector2(rec.X - padding, rec.Y - padding) / texture;
                _batch!.AddGlyph(_current, at, at + (extent * scale), uv0, uv0 + (extent / texture), face, packed);
            }

            x += (glyph.AdvanceX == 0 ? rec.Width * scale : glyph.AdvanceX * scale) + spacing;
        }
    }

    private static uint Pack(Color c) => c.R8 | ((uint)c.G8 << 8) | ((uint)c.B8 << 16) | ((uint)c.A8 << 24);

    private (Font Font, float Spacing) Pick(FontWeight weight) =>
        (weight == FontWeight.Bold ? _bold : _regular, _spacing);

    private void EncodeUtf8(string text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_utf8.Length < needed)
        {
            _utf8 = new byte[Math.Max(needed, _utf8.Length * 2)];
        }

        var n = Encoding.UTF8.GetBytes(text, _utf8);
        _utf8[n] = 0;
    }

    private unsafe void ApplyTransform()
    {
        var sx = MathF.Sqrt((_current.M11 * _current.M11) + (_current.M12 * _current.M12));
        var sy = MathF.Sqrt((_current.M21 * _current.M21) + (_current.M22 * _current.M22));
        _fallback.Scale = MathF.Max(sx, sy);
        _transformVersion++;
        if (_batch is not null)
        {
            // A transform that flattens a shape to a line or a point leaves nothing to see, and no
            // distance the shader could measure.
            var area = MathF.Abs(_current.GetDeterminant());
            _pad = sx > 1e-6f && sy > 1e-6f && area > 1e-9f ? new Vector2(EdgePad / sx, EdgePad / sy) : Vector2.Zero;
            return;
        }

        var m = new Matrix4x4(_current);

        // System.Numerics keeps row vectors in row-major order; read as column-major floats that is
        // exactly the column-vector matrix rlgl wants, so the pointer goes over untouched.
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(&m.M11);
    }

    private void ApplyClip(ClipRect clip)
    {
        _batch?.Flush();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();

        // GL counts scissor rows from the bottom of the framebuffer.
        Rlgl.Scissor(clip.X0, TextureHeight - clip.Y1, clip.X1 - clip.X0, clip.Y1 - clip.Y0);
    }

    private static RlColor ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private readonly record struct ClipRect(int X0, int Y0, int X1, int Y1);
}
