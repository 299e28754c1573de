using System.Numerics;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Board;

/// <summary>
/// The hint's arrow: an arch from above one tube's mouth to above the other's, with its head over
/// the tube to drop on, so the suggestion reads as a direction and not as two alike tubes. Drawn at
/// the world origin; points are world units (sprite space runs y down, hence the flips).
/// </summary>
public sealed class HintArrowSprite() : Sprite("HintArrow")
{
    private const int Steps = 24;
    private const float HeadLength = 0.45f;
    private static readonly Color Ink = Color.FromHex("#FFD966");

    public Vector2 From { get; set; }
    public Vector2 To { get; set; }

    public override void Draw(ICanvas canvas, Color tint)
    {
        var a = new Vector2(From.X, -From.Y);
        var b = new Vector2(To.X, -To.Y);
        // Bowed to one side of the straight line: upward for tubes side by side, outward for tubes one above the other.
        var d = b - a;
        var length = MathF.Max(d.Length(), 0.001f);
        var bow = new Vector2(-d.Y, d.X) / length;
        if (bow.Y > 0.2f || (MathF.Abs(bow.Y) <= 0.2f && bow.X < 0))
        {
            bow = -bow;
        }

        var c = ((a + b) / 2) + (bow * (0.8f + (0.18f * length)));
        var shade = Color.Black.WithAlpha(0.25f * tint.A);
        var ink = Ink.WithAlpha(tint.A);

        // The shaft stops where the head's base is, a head's length from the tip, however long or
        // bent the arch: a fixed share of the curve left a gap on long arches and ran into the head
        // on short ones.
        var shaftEnd = ParameterAtDistanceFromEnd(a, c, b, HeadLength);
        var previous = a;
        for (var i = 1; i <= Steps; i++)
        {
            var p = Bezier(a, c, b, shaftEnd * i / Steps);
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

    private static Vector2 Bezier(Vector2 a, Vector2 c, Vector2 b, float t) =>
        ((1 - t) * (1 - t) * a) + (2 * (1 - t) * t * c) + (t * t * b);

    /// <summary>The curve's parameter at which it comes within <paramref name="distance"/> of its end (0 if it never is further).</summary>
    private static float ParameterAtDistanceFromEnd(Vector2 a, Vector2 c, Vector2 b, float distance)
    {
        float low = 0, high = 1;
        for (var i = 0; i < 16; i++)
        {
            var t = (low + high) / 2;
            if (Vector2.Distance(Bezier(a, c, b, t), b) > distance)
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
