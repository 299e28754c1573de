/*
 * Draws each icon as a few filled or stroked primitives, with no state kept between calls. The
 * public methods share the canvas, rectangle, colour signature that UiKit's buttons take as their
 * icon callback, so any of them can be passed as it stands. Square first turns the rectangle into
 * an origin and a side s, and positions, lengths and stroke widths are then fractions of s. Angles
 * are in degrees with y pointing down, so 0 is right, 90 is down and -90 is up; Polar turns them
 * into offsets. Pieces that should read as one shape overlap slightly, so keep those overlaps when
 * changing a fraction.
 */
using System.Numerics;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Game.Toolkit.Ui;

/// <summary>
/// The game's icons, drawn in code into a square that fits the given rectangle, so they stay sharp
/// at any size and take the button's colour and alpha.
/// </summary>
public static class Icons
{
    public static void Undo(ICanvas c, Rect r, Color ink) => CurvedArrow(c, Square(r), ink);

    public static void Restart(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        var centre = o + new Vector2(s * 0.5f, s * 0.52f);
        // The sweep runs 290 degrees clockwise on screen, from 150 to 440. Since 440 is 80 plus a
        // full turn, the tip below at 80 degrees sits on the arc's end, and the head's direction,
        // 170, is 80 + 90: the tangent there, the way the arc travels.
        Arc(c, centre, s * 0.32f, 150, 440, s * 0.1f, ink);
        var tip = centre + Polar(s * 0.32f, 80);
        ArrowHead(c, tip, Polar(1, 170), s * 0.2f, ink);
    }

    public static void Pause(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        c.FillRoundedRect(new Rect(o.X + (s * 0.24f), o.Y + (s * 0.2f), s * 0.18f, s * 0.6f), s * 0.05f, ink);
        c.FillRoundedRect(new Rect(o.X + (s * 0.58f), o.Y + (s * 0.2f), s * 0.18f, s * 0.6f), s * 0.05f, ink);
    }

    public static void Skip(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        c.FillTriangle(o + new Vector2(s * 0.18f, s * 0.22f), o + new Vector2(s * 0.18f, s * 0.78f), o + new Vector2(s * 0.52f, s * 0.5f), ink);
        // Starts at 0.46, before the first triangle's point at 0.52, and its own point at 0.8 runs
        // into the bar that begins at 0.78, so the three pieces join into one mark.
        c.FillTriangle(o + new Vector2(s * 0.46f, s * 0.22f), o + new Vector2(s * 0.46f, s * 0.78f), o + new Vector2(s * 0.8f, s * 0.5f), ink);
        c.FillRoundedRect(new Rect(o.X + (s * 0.78f), o.Y + (s * 0.22f), s * 0.09f, s * 0.56f), s * 0.03f, ink);
    }

    /// <summary>An empty tube with a plus beside it: one more tube for the board.</summary>
    public static void ExtraTube(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        var tube = new Rect(o.X + (s * 0.2f), o.Y + (s * 0.16f), s * 0.3f, s * 0.68f);
        c.StrokeRoundedRect(tube, s * 0.02f, s * 0.15f, s * 0.07f, ink);
        // Centre of the plus; each bar is 0.3 long and placed half its length and half its
        // thickness back from here. The plus spans 0.57 to 0.87 across, to the right of the tube's
        // edge at 0.5.
        var plus = o + new Vector2(s * 0.72f, s * 0.38f);
        c.FillRoundedRect(new Rect(plus.X - (s * 0.15f), plus.Y - (s * 0.045f), s * 0.3f, s * 0.09f), s * 0.03f, ink);
        c.FillRoundedRect(new Rect(plus.X - (s * 0.045f), plus.Y - (s * 0.15f), s * 0.09f, s * 0.3f), s * 0.03f, ink);
    }

    public static void Hint(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        var bulb = o + new Vector2(s * 0.5f, s * 0.4f);
        c.FillCircle(bulb, s * 0.25f, ink);
        c.FillRoundedRect(new Rect(o.X + (s * 0.37f), o.Y + (s * 0.55f), s * 0.26f, s * 0.16f), s * 0.04f, ink);
        c.FillRoundedRect(new Rect(o.X + (s * 0.39f), o.Y + (s * 0.74f), s * 0.22f, s * 0.07f), s * 0.03f, ink);
        c.FillRoundedRect(new Rect(o.X + (s * 0.42f), o.Y + (s * 0.84f), s * 0.16f, s * 0.06f), s * 0.03f, ink);
        // The highlight goes on last, over the bulb. It is white whatever the ink, so its alpha is
        // multiplied by the ink's to make it fade with the rest of the icon.
        c.FillCircle(bulb + new Vector2(-s * 0.08f, -s * 0.08f), s * 0.06f, Color.White.WithAlpha(0.45f * ink.A));
    }

    public static void SoundOn(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Speaker(c, r, ink);
        var centre = o + new Vector2(s * 0.5f, s * 0.5f);
        Arc(c, centre, s * 0.2f, -45, 45, s * 0.07f, ink);
        Arc(c, centre, s * 0.34f, -45, 45, s * 0.07f, ink);
    }

    public static void SoundOff(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Speaker(c, r, ink);
        var t = s * 0.08f;
        c.Line(o + new Vector2(s * 0.6f, s * 0.36f), o + new Vector2(s * 0.86f, s * 0.64f), t, ink);
        c.Line(o + new Vector2(s * 0.6f, s * 0.64f), o + new Vector2(s * 0.86f, s * 0.36f), t, ink);
    }

    public static void Back(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        var t = s * 0.12f;
        c.Line(o + new Vector2(s * 0.62f, s * 0.2f), o + new Vector2(s * 0.32f, s * 0.5f), t, ink);
        c.Line(o + new Vector2(s * 0.32f, s * 0.5f), o + new Vector2(s * 0.62f, s * 0.8f), t, ink);
        // A disc as wide as the strokes rounds the corner where the two lines meet.
        c.FillCircle(o + new Vector2(s * 0.32f, s * 0.5f), t * 0.5f, ink);
    }

    public static void Close(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        var t = s * 0.12f;
        c.Line(o + new Vector2(s * 0.25f, s * 0.25f), o + new Vector2(s * 0.75f, s * 0.75f), t, ink);
        c.Line(o + new Vector2(s * 0.25f, s * 0.75f), o + new Vector2(s * 0.75f, s * 0.25f), t, ink);
    }

    public static void Home(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        // The roof's base lies at 0.5 and the walls start at 0.46, so they overlap and no gap
        // shows between them.
        c.FillTriangle(o + new Vector2(s * 0.5f, s * 0.14f), o + new Vector2(s * 0.12f, s * 0.5f), o + new Vector2(s * 0.88f, s * 0.5f), ink);
        c.FillRoundedRect(new Rect(o.X + (s * 0.24f), o.Y + (s * 0.46f), s * 0.52f, s * 0.4f), s * 0.04f, ink);
    }

    public static void Lock(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        // The upper half circle ends at 0.5 ± 0.17, which is where the two legs stand (0.33 and
        // 0.67). The legs run down to 0.5, just inside the body that starts at 0.48; change the
        // radius and the legs must move with it.
        Arc(c, o + new Vector2(s * 0.5f, s * 0.42f), s * 0.17f, 180, 360, s * 0.09f, ink);
        c.Line(o + new Vector2(s * 0.33f, s * 0.42f), o + new Vector2(s * 0.33f, s * 0.5f), s * 0.09f, ink);
        c.Line(o + new Vector2(s * 0.67f, s * 0.42f), o + new Vector2(s * 0.67f, s * 0.5f), s * 0.09f, ink);
        c.FillRoundedRect(new Rect(o.X + (s * 0.22f), o.Y + (s * 0.48f), s * 0.56f, s * 0.4f), s * 0.08f, ink);
    }

    public static void Check(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        var t = s * 0.14f;
        var a = o + new Vector2(s * 0.2f, s * 0.52f);
        var b = o + new Vector2(s * 0.42f, s * 0.74f);
        var d = o + new Vector2(s * 0.82f, s * 0.28f);
        c.Line(a, b, t, ink);
        c.Line(b, d, t, ink);
        c.FillCircle(b, t * 0.5f, ink);
    }

    public static void Star(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        // The centre sits below the middle because a five-pointed star reaches higher than it
        // hangs: 0.46 up, but only 0.46 × sin 54° ≈ 0.37 down. At 0.54 it spans about 0.08 to
        // 0.91.
        var centre = o + new Vector2(s * 0.5f, s * 0.54f);
        for (var i = 0; i < 5; i++)
        {
            var outer = centre + Polar(s * 0.46f, -90 + (i * 72));
            var left = centre + Polar(s * 0.19f, -90 + (i * 72) - 36);
            // Inner corners lie 36 degrees either side of a point, so neighbours share them: point
            // 0's right corner and point 1's left are both at -54 degrees.
            var right = centre + Polar(s * 0.19f, -90 + (i * 72) + 36);
            c.FillTriangle(outer, left, right, ink);
            c.FillTriangle(centre, left, right, ink);
        }
    }

    /// <summary>
    /// A star with no seam inside, for an opaque ink drawn large: every soft edge but the outline lies
    /// over the solid inside of another piece (a disc in the middle, five points whose sides run on
    /// past the inner corners), where <see cref="Star"/>'s ten triangles meet edge to edge and let the
    /// background through along their joins.
    /// </summary>
    public static void SolidStar(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        var centre = o + new Vector2(s * 0.5f, s * 0.54f);
        // The radius has to stay between about 0.154, the distance to the middle of the inner
        // pentagon's sides, and 0.19, its corners; smaller leaves the joins uncovered, larger
        // bulges out of the notches.
        c.FillCircle(centre, s * 0.17f, ink);
        for (var i = 0; i < 5; i++)
        {
            var outer = centre + Polar(s * 0.46f, -90 + (i * 72));
            var left = centre + Polar(s * 0.19f, -90 + (i * 72) - 36);
            var right = centre + Polar(s * 0.19f, -90 + (i * 72) + 36);
            // Stretching both sides by 1.35 from the tip puts the base corners about 0.158 from
            // the centre, hidden inside the 0.17 disc.
            c.FillTriangle(outer, outer + ((left - outer) * 1.35f), outer + ((right - outer) * 1.35f), ink);
        }
    }

    /// <summary>A circle, a triangle and a square: the colour-blind symbols.</summary>
    public static void Shapes(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        c.FillCircle(o + new Vector2(s * 0.3f, s * 0.32f), s * 0.17f, ink);
        c.FillTriangle(o + new Vector2(s * 0.72f, s * 0.14f), o + new Vector2(s * 0.53f, s * 0.48f), o + new Vector2(s * 0.91f, s * 0.48f), ink);
        c.FillRect(new Rect(o.X + (s * 0.36f), o.Y + (s * 0.56f), s * 0.3f, s * 0.3f), ink);
    }

    public static void Gear(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        var centre = o + new Vector2(s * 0.5f, s * 0.5f);
        for (var i = 0; i < 8; i++)
        {
            // Teeth start at 0.2, short of the ring's 0.24 radius, so they are rooted in it while
            // the middle stays open.
            c.Line(centre + Polar(s * 0.2f, i * 45), centre + Polar(s * 0.42f, i * 45), s * 0.14f, ink);
        }

        c.StrokeCircle(centre, s * 0.24f, s * 0.14f, ink);
    }

    /// <summary>
    /// Draws the part both sound icons share, which ends at 0.48, and hands back the square so the
    /// caller can add waves or a cross to its right.
    /// </summary>
    private static (Vector2 Origin, float Size) Speaker(ICanvas c, Rect r, Color ink)
    {
        var (o, s) = Square(r);
        c.FillRoundedRect(new Rect(o.X + (s * 0.12f), o.Y + (s * 0.38f), s * 0.16f, s * 0.24f), s * 0.03f, ink);
        c.FillTriangle(o + new Vector2(s * 0.2f, s * 0.5f), o + new Vector2(s * 0.48f, s * 0.18f), o + new Vector2(s * 0.48f, s * 0.82f), ink);
        return (o, s);
    }

    private static void CurvedArrow(ICanvas c, (Vector2 Origin, float Size) sq, Color ink)
    {
        // A hook over the top: from the right side up and round to the left, where the head points down.
        var (o, s) = sq;
        var centre = o + new Vector2(s * 0.52f, s * 0.56f);
        var radius = s * 0.27f;
        Arc(c, centre, radius, 200, 380, s * 0.11f, ink);
        var tip = centre + Polar(radius, 200);
        // The head sits at the arc's start, so it points against the sweep: down and slightly
        // left, close to the tangent at 200 degrees.
        ArrowHead(c, tip + new Vector2(0, s * 0.04f), new Vector2(-0.25f, 1), s * 0.26f, ink);
    }

    /// <summary>
    /// The tip given is a point inside the head, not its apex: the apex lies 0.6 of the size ahead
    /// and the base 0.4 behind, with a width of 1.1 sizes. The direction may have any length except
    /// zero, which cannot be normalised.
    /// </summary>
    private static void ArrowHead(ICanvas c, Vector2 tip, Vector2 direction, float size, Color ink)
    {
        var d = Vector2.Normalize(direction);
        var n = new Vector2(-d.Y, d.X);
        c.FillTriangle(tip + (d * size * 0.6f), tip - (d * size * 0.4f) + (n * size * 0.55f), tip - (d * size * 0.4f) - (n * size * 0.55f), ink);
    }

    /// <summary>An arc from <paramref name="fromDeg"/> to <paramref name="toDeg"/> (screen angles, y down) with round ends.</summary>
    private static void Arc(ICanvas c, Vector2 centre, float radius, float fromDeg, float toDeg, float thickness, Color ink)
    {
        c.StrokeArc(centre, radius, fromDeg, toDeg, thickness, ink);
        // The disc goes on the fromDeg end only; callers that need the other end covered draw over
        // it, as Restart does with its head and Lock with a leg.
        c.FillCircle(centre + Polar(radius, fromDeg), thickness * 0.5f, ink);
    }

    /// <summary>
    /// Angles past 360 or below 0 wrap round, and a radius of 1 gives a plain direction.
    /// </summary>
    private static Vector2 Polar(float r, float deg)
    {
        var (sin, cos) = MathF.SinCos(deg * MathF.PI / 180f);
        return new Vector2(cos * r, sin * r);
    }

    /// <summary>
    /// Takes the shorter side and centres the square along the longer one: a 100 by 60 rectangle at
    /// (0, 0) gives origin (20, 0) and size 60.
    /// </summary>
    private static (Vector2 Origin, float Size) Square(Rect r)
    {
        var s = MathF.Min(r.Width, r.Height);
        return (new Vector2(r.X + ((r.Width - s) * 0.5f), r.Y + ((r.Height - s) * 0.5f)), s);
    }
}
