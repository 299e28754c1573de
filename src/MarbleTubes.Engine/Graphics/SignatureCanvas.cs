/*
 * Turns a frame's drawing calls into a running hash, so two frames can be compared by one number.
 * Begin must come first: it takes the canvas that answers size and text measurements and restarts
 * the hash. Each push, pop or drawing call then folds in its own operation number and its
 * arguments, packed into 64-bit words by the private Add overloads. The order of calls matters as
 * well as their content, and reading Value leaves the running hash untouched, so folding can go on
 * afterwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace MarbleTubes.Engine.Graphics;

/// <summary>
/// Draws nothing: folds every call and its arguments into one 64-bit value, so the engine can tell a
/// frame that would look exactly like the last one drawn without knowing what the game is doing.
/// Text is measured by the backend's own canvas, so layouts that depend on it come out as they will
/// when drawn.
/// </summary>
public sealed class SignatureCanvas : ICanvas
{
    private const ulong Prime = 0x100000001B3UL;
    /// <summary>
    /// Borrowed from the caller of Begin and kept until the next one; until the first, sizes and
    /// text measurements are zero.
    /// </summary>
    private ICanvas? _measure;
    private ulong _hash;

    public int Width => _measure?.Width ?? 0;
    public int Height => _measure?.Height ?? 0;

    /// <summary>The signature of everything drawn since <see cref="Begin"/>.</summary>
    public ulong Value => Finish(_hash);

    public void Begin(ICanvas measure, Color background)
    {
        _measure = measure;
        _hash = 0xCBF29CE484222325UL;
        // Size and background go in first, so a resized viewport or a new background changes the
        // signature even when the drawing calls repeat.
        Add(0, measure.Width, measure.Height);
        Add(background);
    }

    public void PushTransform(in Matrix3x2 transform)
    {
        // Shapes arrive in coordinates from before the transform, so a sprite that only moved
        // shows up here alone, in M31 and M32.
        Add(1, transform.M11, transform.M12);
        Add(transform.M21, transform.M22);
        Add(transform.M31, transform.M32);
    }

    public void PopTransform() => Add(2);

    public void PushClip(Rect viewportRect)
    {
        Add(3);
        Add(viewportRect);
    }

    public void PopClip() => Add(4);

    public void FillRect(Rect rect, Color color)
    {
        Add(5);
        Add(rect);
        Add(color);
    }

    public void FillRectGradient(Rect rect, Color top, Color bottom)
    {
        Add(6);
        Add(rect);
        Add(top);
        Add(bottom);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        // The 0 only fills the second half of the packed pair. This overload and the two-radius
        // one have different numbers, so equal corners sent through the other overload give
        // another signature.
        Add(7, radius, 0);
        Add(rect);
        Add(color);
    }

    public void FillRoundedRect(Rect rect, float topRadius, float bottomRadius, Color color)
    {
        Add(8, topRadius, bottomRadius);
        Add(rect);
        Add(color);
    }

    public void FillRoundedRectGradient(Rect rect, float radius, Color top, Color bottom)
    {
        Add(9, radius, 0);
        Add(rect);
        Add(top);
        Add(bottom);
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        Add(10, radius, thickness);
        Add(rect);
        Add(color);
    }

    public void StrokeRoundedRect(Rect rect, float topRadius, float bottomRadius, float thickness, Color color)
    {
        Add(11, topRadius, bottomRadius);
        Add(thickness, 0);
        Add(rect);
        Add(color);
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        Add(12, center.X, center.Y);
        Add(radius, 0);
        Add(color);
    }

    public void FillCircleGradient(Vector2 center, float radius, Color inner, Color outer)
    {
        Add(13, center.X, center.Y);
        Add(radius, 0);
        Add(inner);
        Add(outer);
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        Add(14, center.X, center.Y);
        Add(radius, thickness);
        Add(color);
    }

    public void StrokeArc(Vector2 center, float radius, float fromDegrees, float toDegrees, float thickness, Color color)
    {
        Add(15, center.X, center.Y);
        Add(radius, thickness);
        Add(fromDegrees, toDegrees);
        Add(color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Add(16, a.X, a.Y);
        Add(b.X, b.Y);
        Add(c.X, c.Y);
        Add(color);
    }

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
    {
        Add(17, from.X, from.Y);
        Add(to.X, to.Y);
        Add(thickness, 0);
        Add(color);
    }

    public void DrawText(string text, Vector2 position, float size, Color color, FontWeight weight = FontWeight.Regular)
    {
        Add(18, position.X, position.Y);
        Add(size, (float)weight);
        Add(color);
        // The length goes in ahead of the characters, marking where the text ends and the next
        // call begins.
        Add((ulong)text.Length);
        foreach (var ch in text)
        {
            _hash = (_hash ^ ch) * Prime;
        }
    }

    /// <summary>
    /// Not folded in, since measuring draws nothing; a changed measurement counts once it alters
    /// the arguments of a later call.
    /// </summary>
    public Vector2 MeasureText(string text, float size, FontWeight weight = FontWeight.Regular) =>
        _measure?.MeasureText(text, size, weight) ?? Vector2.Zero;

    // A strong final mix, so values that differ in a few low bits never meet after the multiply chain.
    private static ulong Finish(ulong h)
    {
        // Each step can be undone, so different running hashes stay different; the shifts carry
        // high bits down into the low ones.
        h ^= h >> 33;
        h *= 0xFF51AFD7ED558CCDUL;
        h ^= h >> 33;
        h *= 0xC4CEB9FE1A85EC53UL;
        return h ^ (h >> 33);
    }

    private void Add(int op) => Add((ulong)op);

    private void Add(int op, float a, float b)
    {
        Add((ulong)op);
        Add(a, b);
    }

    /// <summary>
    /// Packs the exact bits of both floats, a in the upper half: 1 and 2 become 0x3F80000040000000.
    /// The smallest change in a value therefore counts, and so does 0 against -0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(float a, float b) => Add(((ulong)BitConverter.SingleToUInt32Bits(a) << 32) | BitConverter.SingleToUInt32Bits(b));

    private void Add(Rect r)
    {
        Add(r.X, r.Y);
        Add(r.Width, r.Height);
    }

    private void Add(Color c)
    {
        Add(c.R, c.G);
        Add(c.B, c.A);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Add(ulong v)
    {
        _hash = (_hash ^ v) * Prime;
        // Multiplication carries bits only upward, so the upper float would barely reach the low
        // half of the hash; shifting by 29 folds its bits in lower down, bit 32 landing on bit 3.
        _hash = (_hash ^ (v >> 29)) * Prime;
    }
}
