/*
 * Draws one of sixteen flat marks in a single ink, chosen by colour id, so marbles can be told
 * apart by shape as well as hue. Draw keeps no state: it turns a centre, a size and an id into a
 * few canvas calls. Offsets are multiples of the size, so a mark scales as a whole, and negative y
 * is up.
 */
using System.Numerics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Toolkit.Ui;

namespace MarbleTubes.Art;

/// <summary>One simple shape per colour id, drawn on a ball for colour-blind players. Each shape spans
/// at least 1.4 × <c>s</c> across, so at the ball's symbol size it covers 40 % of the marble or more.</summary>
public static class Symbols
{
    /// <summary>
    /// The mark is centred on o, and s is roughly its half-extent, not its full width: with s = 10
    /// the square is 14 across and the plus 20.
    /// </summary>
    public static void Draw(ICanvas c, int id, Vector2 o, float s, Color ink)
    {
        var t = s * 0.28f;
        // The remainder wraps larger ids, so 16 draws as 0 and 18 as 2. Id 15 has no case of its
        // own and lands in default, as does -1, because -1 % 16 stays -1 in C#.
        switch (id % 16)
        {
            case 0:
                c.FillCircle(o, s * 0.8f, ink);
                break;
            case 1:
                c.FillTriangle(o + new Vector2(0, -s), o + new Vector2(-s * 0.95f, s * 0.7f), o + new Vector2(s * 0.95f, s * 0.7f), ink);
                break;
            case 2:
                c.FillRect(new Rect(o.X - (s * 0.7f), o.Y - (s * 0.7f), s * 1.4f, s * 1.4f), ink);
                break;
            case 3:
                c.FillTriangle(o + new Vector2(0, -s), o + new Vector2(-s * 0.8f, 0), o + new Vector2(s * 0.8f, 0), ink);
                c.FillTriangle(o + new Vector2(0, s), o + new Vector2(-s * 0.8f, 0), o + new Vector2(s * 0.8f, 0), ink);
                break;
            case 4:
                c.FillRect(new Rect(o.X - (t / 2), o.Y - s, t, 2 * s), ink);
                c.FillRect(new Rect(o.X - s, o.Y - (t / 2), 2 * s, t), ink);
                break;
            case 5:
                c.Line(o + new Vector2(-s, -s) * 0.8f, o + new Vector2(s, s) * 0.8f, t, ink);
                c.Line(o + new Vector2(-s, s) * 0.8f, o + new Vector2(s, -s) * 0.8f, t, ink);
                break;
            case 6:
                Icons.Star(c, Rect.FromCenter(o, s * 2.3f, s * 2.3f), ink);
                break;
            case 7:
                c.StrokeCircle(o, s * 0.7f, t, ink);
                break;
            case 8:
                c.FillRect(new Rect(o.X - s, o.Y - (s * 0.55f), 2 * s, t), ink);
                // Taking t off puts this bar's lower edge at 0.55s, mirroring the upper bar's top
                // edge, so the pair stays centred on o with a gap of 0.54s.
                c.FillRect(new Rect(o.X - s, o.Y + (s * 0.55f) - t, 2 * s, t), ink);
                break;
            case 9:
                c.FillRect(new Rect(o.X - (s * 0.55f), o.Y - s, t, 2 * s), ink);
                c.FillRect(new Rect(o.X + (s * 0.55f) - t, o.Y - s, t, 2 * s), ink);
                break;
            case 10:
                // Six triangles fan round o in steps of 60 degrees, each ending at the angle where
                // the next begins, so together they fill a hexagon.
                for (var i = 0; i < 6; i++)
                {
                    var a = i * MathF.PI / 3;
                    var b = (i + 1) * MathF.PI / 3;
                    c.FillTriangle(o, o + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * s), o + (new Vector2(MathF.Cos(b), MathF.Sin(b)) * s), ink);
                }

                break;
            case 11:
                c.Line(o + new Vector2(-s * 0.9f, s * 0.45f), o + new Vector2(0, -s * 0.45f), t, ink);
                c.Line(o + new Vector2(0, -s * 0.45f), o + new Vector2(s * 0.9f, s * 0.45f), t, ink);
                break;
            case 12:
                c.FillTriangle(o + new Vector2(-s, -s * 0.8f), o + new Vector2(s, -s * 0.8f), o, ink);
                c.FillTriangle(o + new Vector2(-s, s * 0.8f), o + new Vector2(s, s * 0.8f), o, ink);
                break;
            case 13:
                // Centres 0.65s apart with radii of 0.28s leave 0.09s between neighbouring dots; a
                // larger radius soon merges them.
                c.FillCircle(o + new Vector2(-s * 0.65f, 0), s * 0.28f, ink);
                c.FillCircle(o, s * 0.28f, ink);
                c.FillCircle(o + new Vector2(s * 0.65f, 0), s * 0.28f, ink);
                break;
            case 14:
                c.FillTriangle(o + new Vector2(0, s), o + new Vector2(-s * 0.95f, -s * 0.7f), o + new Vector2(s * 0.95f, -s * 0.7f), ink);
                break;
            default:
                c.StrokeCircle(o, s * 0.75f, t * 0.8f, ink);
                c.FillCircle(o, s * 0.3f, ink);
                break;
        }
    }
}
