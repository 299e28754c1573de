/*
 * Draws shapes through the canvas it is handed and keeps no state between calls, so a caller
 * animates by passing a new time each frame. Scene works out a layout from its rectangle and hands
 * it to Tube, which stacks Ball calls, then adds a floating Ball and Sparkles. Later shapes cover
 * earlier ones, so the order of calls is part of the picture. Where a method takes alpha, it
 * scales the opacity of each colour drawn, letting a whole picture fade together; Sparkle and
 * Cross expect it already in their colour.
 */
using System.Numerics;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Platform.Ads;

/// <summary>The house campaign's pictures, drawn in code: glass tubes of shiny balls, soft glows, the "AD" badge.</summary>
public static class HouseAdArt
{
    /// <summary>
    /// Tube's numbers index this list, wrapping past the end, so 7 picks the same colour as 1.
    /// Scene relies on index 1 being the gold one, so reordering the entries changes its picture.
    /// </summary>
    public static readonly Color[] Balls =
    [
        Color.FromHex("#FF5A5F"), Color.FromHex("#FFC845"), Color.FromHex("#2EC4B6"),
        Color.FromHex("#9B5DE5"), Color.FromHex("#3A86FF"), Color.FromHex("#4CC26B"),
    ];

    public static readonly Color BadgeGold = Color.FromHex("#FFD966");
    public static readonly Color BadgeInk = Color.FromHex("#2A1F52");

    /// <summary>A shaded ball with a highlight.</summary>
    public static void Ball(ICanvas c, Vector2 centre, float radius, Color colour, float alpha)
    {
        // The shadow goes first, slightly lower and larger than the ball, so that only a rim shows
        // beneath it.
        c.FillCircle(centre + new Vector2(0, radius * 0.12f), radius * 1.02f, Color.Black.WithAlpha(0.18f * alpha));
        c.FillCircleGradient(centre, radius, colour.Shade(0.3f).WithAlpha(alpha), colour.Shade(-0.28f).WithAlpha(alpha));
        c.FillCircle(centre + new Vector2(-radius * 0.34f, -radius * 0.38f), radius * 0.26f, Color.White.WithAlpha(0.6f * alpha));
    }

    /// <summary>A glass tube standing on its bottom edge, holding balls listed bottom first.</summary>
    public static void Tube(ICanvas c, Rect r, float alpha, ReadOnlySpan<int> balls)
    {
        var glass = new Rect(r.X, r.Y, r.Width, r.Height);
        c.FillRoundedRect(glass, r.Width * 0.18f, r.Width * 0.5f, Color.White.WithAlpha(0.16f * alpha));
        c.StrokeRoundedRect(glass, r.Width * 0.18f, r.Width * 0.5f, 3, Color.White.WithAlpha(0.75f * alpha));
        c.FillRoundedRect(new Rect(r.X + (r.Width * 0.14f), r.Y + (r.Height * 0.06f), r.Width * 0.1f, r.Height * 0.7f), r.Width * 0.05f, Color.White.WithAlpha(0.35f * alpha));
        // The 6 pixels keep balls off the glass on each side, so the tube must be wider than 12
        // for a positive radius.
        var radius = (r.Width * 0.5f) - 6;
        for (var i = 0; i < balls.Length; i++)
        {
            // Y grows downwards, so higher balls subtract more: one diameter plus a gap of 4 each.
            // In a tube 60 wide the radius is 24 and the centres lie 30, 82 and 134 above the
            // bottom. Nothing limits the stack to the tube's height.
            var centre = new Vector2(r.Center.X, r.Bottom - 6 - radius - (i * ((radius * 2) + 4)));
            Ball(c, centre, radius, Balls[balls[i] % Balls.Length], alpha);
        }
    }

    /// <summary>The full-screen creative's picture: three tubes nearly sorted, the last gold ball hovering over its place.</summary>
    public static void Scene(ICanvas c, Rect r, float alpha, float time)
    {
        // Tubes of four, sized so the hovering ball still fits above them.
        var k = r.Height / 330f;
        // Three tubes and two gaps of 0.55 take 4.1 tube widths, so dividing the width by 4.4
        // leaves a margin at the sides.
        var tubeW = MathF.Min(r.Width / 4.4f, r.Height / 5.4f);
        var radius = (tubeW * 0.5f) - (6 * k);
        // Four ball slots plus headroom. At a height of 330, with width to spare, k is 1, the tube
        // is about 61 wide and 230 high, and about 100 remains above for the hovering ball.
        var tubeH = (4 * ((radius * 2) + (4 * k))) + (18 * k);
        var gap = tubeW * 0.55f;
        var left = r.Center.X - (((tubeW * 3) + (gap * 2)) * 0.5f);
        var top = r.Bottom - tubeH;
        c.FillCircle(new Vector2(r.Center.X, r.Bottom - (tubeH * 0.5f)), tubeH * 0.85f, Color.White.WithAlpha(0.1f * alpha));
        Tube(c, new Rect(left, top, tubeW, tubeH), alpha, [0, 0, 0, 0]);
        // One ball short of the other two, leaving the slot that the hovering ball is waiting to
        // fill.
        Tube(c, new Rect(left + tubeW + gap, top, tubeW, tubeH), alpha, [1, 1, 1]);
        Tube(c, new Rect(left + ((tubeW + gap) * 2), top, tubeW, tubeH), alpha, [2, 2, 2, 2]);

        var bob = MathF.Sin(time * 3.2f) * radius * 0.3f;
        var hover = new Vector2(left + tubeW + gap + (tubeW * 0.5f), top - radius - (18 * k) + bob);
        Ball(c, hover, radius, Balls[1], alpha);
        for (var i = 0; i < 3; i++)
        {
            // 2.1 radians is about a third of a turn, which spaces the three sparkles evenly
            // around a flattened orbit.
            var a = (time * 1.6f) + (i * 2.1f);
            var p = hover + new Vector2(MathF.Cos(a) * radius * 1.9f, MathF.Sin(a) * radius * 0.9f);
            Sparkle(c, p, radius * 0.32f, Color.White.WithAlpha(0.85f * alpha));
        }
    }

    /// <summary>Big soft circles drifting behind the creative.</summary>
    public static void Glow(ICanvas c, Rect r, Color glow, float alpha, float time)
    {
        for (var i = 0; i < 5; i++)
        {
            var x = r.X + (r.Width * (0.15f + (0.18f * i))) + (MathF.Sin((time * 0.4f) + i) * 18);
            // Multiplying by 3 modulo 5 visits the rows in the order 0, 3, 1, 4, 2, so the circles
            // scatter instead of lining up along a diagonal as x advances.
            var y = r.Y + (r.Height * (0.18f + (0.14f * ((i * 3) % 5)))) + (MathF.Cos((time * 0.3f) + (i * 1.7f)) * 14);
            c.FillCircle(new Vector2(x, y), r.Width * (0.12f + (0.03f * (i % 3))), glow.WithAlpha(0.12f * alpha));
        }
    }

    /// <summary>A four-pointed twinkle.</summary>
    public static void Sparkle(ICanvas c, Vector2 p, float size, Color colour)
    {
        // Each point is a thin triangle whose base runs through the centre, so opposite points
        // share a base and the four join into one star.
        c.FillTriangle(p + new Vector2(0, -size), p + new Vector2(size * 0.28f, 0), p + new Vector2(-size * 0.28f, 0), colour);
        c.FillTriangle(p + new Vector2(0, size), p + new Vector2(size * 0.28f, 0), p + new Vector2(-size * 0.28f, 0), colour);
        c.FillTriangle(p + new Vector2(-size, 0), p + new Vector2(0, size * 0.28f), p + new Vector2(0, -size * 0.28f), colour);
        c.FillTriangle(p + new Vector2(size, 0), p + new Vector2(0, size * 0.28f), p + new Vector2(0, -size * 0.28f), colour);
    }

    /// <summary>The gold "AD" badge every advertisement carries.</summary>
    public static void Badge(ICanvas c, Rect r, float alpha)
    {
        c.FillRoundedRect(r, r.Height * 0.3f, BadgeGold.WithAlpha(alpha));
        var size = r.Height * 0.62f;
        var m = c.MeasureText("AD", size, FontWeight.Bold);
        // Subtracting half the measured size centres the text's box in the badge.
        c.DrawText("AD", new Vector2(r.Center.X - (m.X * 0.5f), r.Center.Y - (m.Y * 0.5f)), size, BadgeInk.WithAlpha(alpha), FontWeight.Bold);
    }

    /// <summary>A cross for closing.</summary>
    public static void Cross(ICanvas c, Vector2 centre, float half, float thickness, Color colour)
    {
        c.Line(centre + new Vector2(-half, -half), centre + new Vector2(half, half), thickness, colour);
        c.Line(centre + new Vector2(-half, half), centre + new Vector2(half, -half), thickness, colour);
    }
}
