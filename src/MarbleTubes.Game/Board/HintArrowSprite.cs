using System.Numerics;
using MarbleTubes.Engine;

namespace MarbleTubes.Game.Board;

/// <summary>
/// The hint's arrow: an arch from above one tube's mouth to above the other's, with its head over
/// the tube to drop on, so the suggestion reads as a direction and not as two alike tubes. Drawn at
/// the world origin; points are world units (sprite space runs y down, hence the flips).
/// </summary>
public sealed class HintArrowSprite() : Sprite("HintArrow")
{
    private const int Steps = 24;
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

        // The shaft stops short of the end so the head sits on its tip.
        var previous = a;
        const float shaftEnd = 0.9f;
        for (var i = 1; i <= Steps; i++)
        {
            var p = Bezier(a, c, b, shaftEnd * i / Steps);
            canvas.Line(previous + new Vector2(0.03f, 0.05f), p + new Vector2(0.03f, 0.05f), 0.16f, shade);
            canvas.Line(previous, p, 0.12f, ink);
            previous = p;
        }

        var dir = Vector2.Normalize(b - Bezier(a, c, b, shaftEnd - 0.05f));
        var side = new Vector2(-dir.Y, dir.X) * 0.28f;
        var baseAt = b - (dir * 0.45f);
        canvas.FillTriangle(b, baseAt + side, baseAt - side, ink);
        canvas.FillCircle(a, 0.11f, ink);
    }

    private static Vector2 Bezier(Vector2 a, Vector2 c, Vector2 b, float t) =>
        ((1 - t) * (1 - t) * a) + (2 * (1 - t) * t * c) + (t * t * b);
}
