using System.Numerics;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Board;

/// <summary>
/// The hint's arrow: an arch from above one tube's mouth to above the other's, with its head over
/// the tube to drop on, so the suggestion reads as a direction and not as two alike tubes. With a
/// <see cref="Lane"/> the arch rises to that height between its ends, over the tubes it passes, so it
/// never crosses another tube's balls. Drawn at the world origin; points are world units (sprite
/// space runs y down, hence the flips).
/// </summary>
public sealed class HintArrowSprite() : Sprite("HintArrow")
{
    private const int Steps = 24;
    private const float HeadLength = 0.45f;
    private static readonly Color Ink = Color.FromHex("#FFD966");

    public Vector2 From { get; set; }
    public Vector2 To { get; set; }

    /// <summary>The world height the arch's top reaches between its ends, or null for a plain bow.</summary>
    public float? Lane { get; set; }

    public override void Draw(ICanvas canvas, Color tint)
    {
        var a = new Vector2(From.X, -From.Y);
        var b = new Vector2(To.X, -To.Y);
        var (c1, c2) = Handles(a, b);
        var shade = Color.Black.WithAlpha(0.25f * tint.A);
        var ink = Ink.WithAlpha(tint.A);

        // The shaft stops where the head's base is, a head's length from the tip, however long or
        // bent the arch: a fixed share of the curve left a gap on long arches and ran into the head
        // on short ones.
        var shaftEnd = ParameterAtDistanceFromEnd(a, c1, c2, b, HeadLength);
        var previous = a;
        for (var i = 1; i <= Steps; i++)
        {
            var p = Bezier(a, c1, c2, b, shaftEnd * i / Steps);
            canvas.Line(previous + new Vector2(0.03f, 0.05f), p + new Vector2(0.03f, 0.05f), 0.16f, shade);
            canvas.Line(previous, p, 0.12f, ink);
            previous = p;
        }

        var dir = Vector2.Normalize(b - previous);
        var side = new Vector2(-dir.Y, dir.X) * 0.28f;
        var baseAt = b - (dir * HeadLength);
        canvas.FillTriangle(b, baseAt + side, baseAt - side, ink);
        canvas.FillCircle(a, 0.11f, ink);
    }

    /// <summary>Points along the arrow from its start to its tip, world units.</summary>
    public IReadOnlyList<Vector2> Path(int steps = Steps)
    {
        var a = new Vector2(From.X, -From.Y);
        var b = new Vector2(To.X, -To.Y);
        var (c1, c2) = Handles(a, b);
        var points = new Vector2[steps + 1];
        for (var i = 0; i <= steps; i++)
        {
            var p = Bezier(a, c1, c2, b, (float)i / steps);
            points[i] = new Vector2(p.X, -p.Y);
        }

        return points;
    }

    /// <summary>The curve's handles, sprite space: a bow to one side, or a rise to the lane.</summary>
    private (Vector2, Vector2) Handles(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var length = MathF.Max(d.Length(), 0.001f);
        if (Lane is { } lane && MathF.Abs(d.X) > 0.5f)
        {
            // Both handles at one height above the ends, moved until the curve's top is the lane
            // (the top of such a curve follows its handles at three quarters of their rise).
            var top = -lane;
            var handle = (top - (0.25f * ((a.Y + b.Y) / 2))) / 0.75f;
            for (var i = 0; i < 3; i++)
            {
                var peak = float.MaxValue;
                for (var s = 0; s <= Steps; s++)
                {
                    peak = MathF.Min(peak, Bezier(a, Handle(a, d, handle, 1), Handle(b, d, handle, -1), b, (float)s / Steps).Y);
                }

                handle += (top - peak) / 0.75f;
            }

            return (Handle(a, d, handle, 1), Handle(b, d, handle, -1));
        }

        // Bowed to one side of the straight line: upward for tubes side by side, outward for tubes
        // one above the other; the quadratic arch written as a cubic.
        var bow = new Vector2(-d.Y, d.X) / length;
        if (bow.Y > 0.2f || (MathF.Abs(bow.Y) <= 0.2f && bow.X < 0))
        {
            bow = -bow;
        }

        var c = ((a + b) / 2) + (bow * (0.8f + (0.18f * length)));
        return (a + ((c - a) * (2f / 3)), b + ((c - b) * (2f / 3)));
    }

    private static Vector2 Handle(Vector2 end, Vector2 span, float height, float toward) => new(end.X + (toward * span.X * 0.15f), height);

    /// <summary>The point at <paramref name="t"/> of the cubic from <paramref name="a"/> to <paramref name="b"/>.</summary>
    private static Vector2 Bezier(Vector2 a, Vector2 c1, Vector2 c2, Vector2 b, float t)
    {
        var u = 1 - t;
        return (u * u * u * a) + (3 * u * u * t * c1) + (3 * u * t * t * c2) + (t * t * t * b);
    }

    /// <summary>The curve's parameter at which it comes within <paramref name="distance"/> of its end (0 if it never is further).</summary>
    private static float ParameterAtDistanceFromEnd(Vector2 a, Vector2 c1, Vector2 c2, Vector2 b, float distance)
    {
        float low = 0, high = 1;
        for (var i = 0; i < 16; i++)
        {
            var t = (low + high) / 2;
            if (Vector2.Distance(Bezier(a, c1, c2, b, t), b) > distance)
            {
                low = t;
            }
            else
            {
                high = t;
            }
        }

        return low;
    }
}
