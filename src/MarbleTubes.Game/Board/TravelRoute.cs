using System.Numerics;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Board;

/// <summary>
/// Where a ball travelling between tubes turns so it never goes through another tube's glass. A
/// straight leg that would cut a row of tubes (between the rows of a two-row board) goes round the
/// nearer end of that row instead: out level with its start, along past the row's end, and back in
/// level with its goal. Glass boxes are in world units with Y the bottom edge (world y points up).
/// </summary>
public static class TravelRoute
{
    /// <summary>The turning points between <paramref name="from"/> and <paramref name="to"/>: none when the straight leg is clear.</summary>
    public static Vector2[] Via(Vector2 from, Vector2 to, float clearance, IReadOnlyList<Rect> glass)
    {
        ArgumentNullException.ThrowIfNull(glass);
        float rowBottom = float.MaxValue, rowTop = float.MinValue;
        foreach (var g in glass)
        {
            if (Crosses(from, to, Grow(g, clearance)))
            {
                rowBottom = MathF.Min(rowBottom, g.Y);
                rowTop = MathF.Max(rowTop, g.Bottom);
            }
        }

        if (rowBottom == float.MaxValue)
        {
            return [];
        }

        // The whole row the leg cuts: every box that shares its height, not only those it touches.
        float left = float.MaxValue, right = float.MinValue;
        foreach (var g in glass)
        {
            if (g.Y < rowTop && g.Bottom > rowBottom)
            {
                left = MathF.Min(left, g.X);
                right = MathF.Max(right, g.Right);
            }
        }

        var goLeft = MathF.Abs(from.X - left) + MathF.Abs(to.X - left) <= MathF.Abs(from.X - right) + MathF.Abs(to.X - right);
        var x = goLeft ? left - clearance : right + clearance;
        return [new Vector2(x, from.Y), new Vector2(x, to.Y)];
    }

    private static Rect Grow(Rect r, float d) => new(r.X - d, r.Y - d, r.Width + (2 * d), r.Height + (2 * d));

    /// <summary>Whether the segment meets the box (clipping the segment's parameter to each slab).</summary>
    internal static bool Crosses(Vector2 a, Vector2 b, Rect box)
    {
        var t0 = 0f;
        var t1 = 1f;
        var d = b - a;
        return Clip(-d.X, a.X - box.X, ref t0, ref t1) && Clip(d.X, box.Right - a.X, ref t0, ref t1) &&
               Clip(-d.Y, a.Y - box.Y, ref t0, ref t1) && Clip(d.Y, box.Bottom - a.Y, ref t0, ref t1);
    }

    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (p == 0)
        {
            return q > 0;
        }

        var t = q / p;
        if (p < 0)
        {
            if (t > t1)
            {
                return false;
            }

            t0 = MathF.Max(t0, t);
        }
        else
        {
            if (t < t0)
            {
                return false;
            }

            t1 = MathF.Min(t1, t);
        }

        return t0 < t1;
    }
}
