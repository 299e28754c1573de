using System.Globalization;

namespace MarbleTubes.Levels.Colours;

/// <summary>How a viewer's eyes take colours in: with all three cone types, or without the red or the green ones.</summary>
public enum Vision
{
    Normal,
    Protanopia,
    Deuteranopia,
}

/// <summary>An sRGB colour, 8 bits a channel, as the palette writes it (<c>#RRGGBB</c>).</summary>
public readonly record struct Rgb(byte R, byte G, byte B)
{
    public static Rgb FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var s = hex.AsSpan().TrimStart('#');
        if (s.Length != 6 || !int.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v))
        {
            throw new FormatException($"colour '{hex}' is not #RRGGBB");
        }

        return new Rgb((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}");
}

/// <summary>
/// How far apart two colours look: CIEDE2000 on CIELAB (D65), for normal vision and for the two
/// common red-green deficiencies (Machado, Oliveira and Fernandes 2009, full severity, applied to
/// linear RGB). The palette and the order boards take their colours in are chosen and checked with it.
/// </summary>
public static class ColourDistance
{
    // Machado, Oliveira and Fernandes, "A Physiologically-based Model for Simulation of Color Vision
    // Deficiency" (2009), severity 1.0.
    private static readonly double[,] Protanopia =
    {
        { 0.152286, 1.052583, -0.204868 },
        { 0.114503, 0.786281, 0.099216 },
        { -0.003882, -0.048116, 1.051998 },
    };

    private static readonly double[,] Deuteranopia =
    {
        { 0.367322, 0.860646, -0.227968 },
        { 0.280085, 0.672501, 0.047413 },
        { -0.011820, 0.042940, 0.968881 },
    };

    /// <summary>CIEDE2000 difference of two colours as a viewer with <paramref name="vision"/> sees them.</summary>
    public static double Difference(Rgb a, Rgb b, Vision vision = Vision.Normal) => Ciede2000(ToLab(a, vision), ToLab(b, vision));

    /// <summary>The smaller of the two red-green deficiencies' differences: the one a player without red or green cones goes by.</summary>
    public static double RedGreenDifference(Rgb a, Rgb b) =>
        Math.Min(Difference(a, b, Vision.Protanopia), Difference(a, b, Vision.Deuteranopia));

    /// <summary>CIELAB (D65) of a colour as seen with <paramref name="vision"/>.</summary>
    public static (double L, double A, double B) ToLab(Rgb c, Vision vision = Vision.Normal) =>
        ToLab(c.R / 255.0, c.G / 255.0, c.B / 255.0, vision);

    /// <summary>CIELAB (D65) of a colour given as sRGB channels from 0 to 1.</summary>
    public static (double L, double A, double B) ToLab(double red, double green, double blue, Vision vision = Vision.Normal) =>
        ToLabFromLinear(Linear(red), Linear(green), Linear(blue), vision);

    private static (double L, double A, double B) ToLabFromLinear(double r, double g, double b, Vision vision)
    {
        var m = vision switch
        {
            Vision.Protanopia => Protanopia,
            Vision.Deuteranopia => Deuteranopia,
            _ => null,
        };
        if (m is not null)
        {
            (r, g, b) = (
                Math.Clamp((m[0, 0] * r) + (m[0, 1] * g) + (m[0, 2] * b), 0, 1),
                Math.Clamp((m[1, 0] * r) + (m[1, 1] * g) + (m[1, 2] * b), 0, 1),
                Math.Clamp((m[2, 0] * r) + (m[2, 1] * g) + (m[2, 2] * b), 0, 1));
        }

        // sRGB primaries to XYZ, relative to the D65 white.
        var x = ((0.4124564 * r) + (0.3575761 * g) + (0.1804375 * b)) / 0.95047;
        var y = (0.2126729 * r) + (0.7151522 * g) + (0.0721750 * b);
        var z = ((0.0193339 * r) + (0.1191920 * g) + (0.9503041 * b)) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return ((116 * fy) - 16, 500 * (fx - fy), 200 * (fy - fz));

        static double F(double t) => t > 216.0 / 24389 ? Math.Cbrt(t) : ((24389.0 / 27 * t) + 16) / 116;
    }

    /// <summary>The CIEDE2000 colour difference (Sharma, Wu and Dalal's formulation, kL = kC = kH = 1).</summary>
    public static double Ciede2000((double L, double A, double B) p, (double L, double A, double B) q)
    {
        var c1 = Math.Sqrt((p.A * p.A) + (p.B * p.B));
        var c2 = Math.Sqrt((q.A * q.A) + (q.B * q.B));
        var cBar7 = Math.Pow((c1 + c2) / 2, 7);
        var g = 0.5 * (1 - Math.Sqrt(cBar7 / (cBar7 + Math.Pow(25, 7))));
        var a1 = (1 + g) * p.A;
        var a2 = (1 + g) * q.A;
        var c1p = Math.Sqrt((a1 * a1) + (p.B * p.B));
        var c2p = Math.Sqrt((a2 * a2) + (q.B * q.B));
        var h1 = Hue(p.B, a1);
        var h2 = Hue(q.B, a2);

        var dL = q.L - p.L;
        var dC = c2p - c1p;
        var dh = 0.0;
        if (c1p * c2p != 0)
        {
            dh = h2 - h1;
            dh = dh > 180 ? dh - 360 : dh < -180 ? dh + 360 : dh;
        }

        var dH = 2 * Math.Sqrt(c1p * c2p) * Math.Sin(Rad(dh / 2));
        var lBar = (p.L + q.L) / 2;
        var cBarP = (c1p + c2p) / 2;
        double hBar;
        if (c1p * c2p == 0)
        {
            hBar = h1 + h2;
        }
        else if (Math.Abs(h1 - h2) <= 180)
        {
            hBar = (h1 + h2) / 2;
        }
        else
        {
            hBar = h1 + h2 < 360 ? (h1 + h2 + 360) / 2 : (h1 + h2 - 360) / 2;
        }

        var t = 1 - (0.17 * Math.Cos(Rad(hBar - 30))) + (0.24 * Math.Cos(Rad(2 * hBar)))
            + (0.32 * Math.Cos(Rad((3 * hBar) + 6))) - (0.20 * Math.Cos(Rad((4 * hBar) - 63)));
        var dTheta = 30 * Math.Exp(-Math.Pow((hBar - 275) / 25, 2));
        var cBarP7 = Math.Pow(cBarP, 7);
        var rc = 2 * Math.Sqrt(cBarP7 / (cBarP7 + Math.Pow(25, 7)));
        var sl = 1 + (0.015 * Math.Pow(lBar - 50, 2) / Math.Sqrt(20 + Math.Pow(lBar - 50, 2)));
        var sc = 1 + (0.045 * cBarP);
        var sh = 1 + (0.015 * cBarP * t);
        var rt = -Math.Sin(Rad(2 * dTheta)) * rc;
        double l = dL / sl, c = dC / sc, h = dH / sh;
        return Math.Sqrt((l * l) + (c * c) + (h * h) + (rt * c * h));

        static double Hue(double b, double a)
        {
            if (b == 0 && a == 0)
            {
                return 0;
            }

            var deg = Math.Atan2(b, a) * 180 / Math.PI;
            return deg < 0 ? deg + 360 : deg;
        }

        static double Rad(double deg) => deg * Math.PI / 180;
    }

    private static double Linear(double c) => c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
}
