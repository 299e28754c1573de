using System.Numerics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.Looks;

namespace MarbleTubes.Art;

/// <summary>
/// The game's icon: a glass tube holding three marbles on the night-blue square of the game's
/// background, painted in code at any size, so the window, the Windows executable and the Linux
/// desktop entry all show the same art as the board. Each shape is a signed distance in a unit
/// square; a pixel takes the share of it that covers its centre, so edges stay smooth at 16 pixels.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes handed to the window system: it picks the nearest for the title bar and the task switcher.</summary>
    public static readonly int[] WindowSizes = [16, 24, 32, 48, 64];

    /// <summary>The sizes of the icon files (the Windows executable's icon, the desktop entry's picture).</summary>
    public static readonly int[] FileSizes = [16, 24, 32, 48, 64, 128, 256];

    private static readonly Color Glass = Color.FromHex("#DDE6FF");
    private static readonly Color Rim = Color.FromHex("#E8EEFF");

    // The marbles of the loading screen, bottom up.
    private static readonly Color[] Marbles = [Palette.LoadingMarbles[0], Palette.LoadingMarbles[1], Palette.LoadingMarbles[2]];

    /// <summary>The icon as <paramref name="size"/>² pixels, rows top down, 4 bytes each (R, G, B, straight alpha).</summary>
    public static byte[] Render(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var pixels = new byte[size * size * 4];
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                var c = Paint(p, pixel);
                var i = ((y * size) + x) * 4;
                var a = Math.Clamp(c.W, 0f, 1f);
                pixels[i] = ToByte(a > 0 ? c.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? c.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? c.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        }

        return pixels;
    }

    // Premultiplied colour of one point, the layers laid back to front.
    private static Vector4 Paint(Vector2 p, float pixel)
    {
        var result = Vector4.Zero;

        // The background: the screen's gradient on a rounded square.
        var square = RoundedBox(p, new Vector2(0.5f, 0.5f), new Vector2(0.47f, 0.47f), 0.2f, 0.2f);
        // The icon is the game's own, whatever look a player chose: the default theme's background.
        Over(ref result, Mix(ThemeBook.BuiltIn.Top, ThemeBook.BuiltIn.Bottom, p.Y), Cover(square, pixel));

        // The tube: open at the top, round at the foot, as on the board.
        var centre = new Vector2(0.5f, 0.52f);
        var half = new Vector2(0.165f, 0.36f);
        var tube = RoundedBox(p, centre, half, 0.04f, half.X);
        Over(ref result, Glass.WithAlpha(0.16f), Cover(tube, pixel));

        // Three marbles stacked from the foot: a lit body, darker toward the lower right, and a highlight.
        const float radius = 0.125f;
        for (var m = 0; m < Marbles.Length; m++)
        {
            var at = new Vector2(0.5f, centre.Y + half.Y - 0.03f - radius - (m * 2f * radius * 0.97f));
            var body = Vector2.Distance(p, at) - radius;
            var shade = Math.Clamp(Vector2.Distance(p, at - new Vector2(radius * 0.35f)) / (radius * 1.6f), 0f, 1f);
            var colour = Mix(Marbles[m].Shade(0.3f), Marbles[m].Shade(-0.45f), shade);
            Over(ref result, colour, Cover(body, pixel));
            var shine = Vector2.Distance(p, at - new Vector2(radius * 0.38f)) - (radius * 0.28f);
            Over(ref result, Color.White.WithAlpha(0.75f), Cover(shine, pixel));
        }

        // The glass's rim over the marbles, and the lip at the mouth; never thinner than a pixel.
        var rim = MathF.Max(0.03f, pixel);
        Over(ref result, Rim.WithAlpha(0.85f), Cover(MathF.Abs(tube) - (rim / 2), pixel));
        var lip = RoundedBox(p, new Vector2(0.5f, centre.Y - half.Y), new Vector2(half.X + 0.04f, MathF.Max(0.025f, pixel)), 0.02f, 0.02f);
        Over(ref result, Rim.WithAlpha(0.95f), Cover(lip, pixel));
        return result;
    }

    // Distance to a box round its centre, with one corner radius for the top half and another for the bottom.
    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float topRadius, float bottomRadius)
    {
        var d = p - centre;
        var r = d.Y < 0 ? topRadius : bottomRadius;
        var q = Vector2.Abs(d) - half + new Vector2(r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - r;
    }

    private static float Cover(float distance, float pixel) => Math.Clamp(0.5f - (distance / pixel), 0f, 1f);

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    private static void Over(ref Vector4 under, Color c, float coverage)
    {
        var a = c.A * coverage;
        under = new Vector4(c.R * a, c.G * a, c.B * a, a) + (under * (1 - a));
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);
}
