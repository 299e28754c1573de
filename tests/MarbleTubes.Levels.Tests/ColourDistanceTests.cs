/*
 * Holds ColourDistance and Rgb against known figures. Colours given as hex are parsed by
 * Rgb.FromHex, turned into Lab by ColourDistance.ToLab, optionally as seen under a colour vision
 * deficiency, and compared by difference; the CIEDE2000 cases skip the first two steps and pass
 * Lab values straight in. The remaining tests cover the hex reader itself, including what it must
 * refuse. Expected values are rounded, so each comparison states how many decimals or what
 * tolerance it allows.
 */
using MarbleTubes.Levels.Colours;

namespace MarbleTubes.Levels.Tests;

/// <summary>The colour measure against its published figures.</summary>
public sealed class ColourDistanceTests
{
    // All 34 pairs of Sharma, Wu and Dalal's CIEDE2000 test data (2005): the hue wrap-around, mean
    // hue and hue-difference cases near achromatic colours, the blue region's rotation term, large
    // steps and near-black colours.
    [Theory]
    [InlineData(50.0000, 2.6772, -79.7751, 50.0000, 0.0000, -82.7485, 2.0425)]
    [InlineData(50.0000, 3.1571, -77.2803, 50.0000, 0.0000, -82.7485, 2.8615)]
    [InlineData(50.0000, 2.8361, -74.0200, 50.0000, 0.0000, -82.7485, 3.4412)]
    [InlineData(50.0000, -1.3802, -84.2814, 50.0000, 0.0000, -82.7485, 1.0000)]
    [InlineData(50.0000, -1.1848, -84.8006, 50.0000, 0.0000, -82.7485, 1.0000)]
    [InlineData(50.0000, -0.9009, -85.5211, 50.0000, 0.0000, -82.7485, 1.0000)]
    [InlineData(50.0000, 0.0000, 0.0000, 50.0000, -1.0000, 2.0000, 2.3669)]
    [InlineData(50.0000, -1.0000, 2.0000, 50.0000, 0.0000, 0.0000, 2.3669)]
    [InlineData(50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0009, 7.1792)]
    [InlineData(50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0010, 7.1792)]
    [InlineData(50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0011, 7.2195)]
    [InlineData(50.0000, 2.4900, -0.0010, 50.0000, -2.4900, 0.0012, 7.2195)]
    [InlineData(50.0000, -0.0010, 2.4900, 50.0000, 0.0009, -2.4900, 4.8045)]
    [InlineData(50.0000, -0.0010, 2.4900, 50.0000, 0.0010, -2.4900, 4.8045)]
    [InlineData(50.0000, -0.0010, 2.4900, 50.0000, 0.0011, -2.4900, 4.7461)]
    [InlineData(50.0000, 2.5000, 0.0000, 50.0000, 0.0000, -2.5000, 4.3065)]
    [InlineData(50.0000, 2.5000, 0.0000, 73.0000, 25.0000, -18.0000, 27.1492)]
    [InlineData(50.0000, 2.5000, 0.0000, 61.0000, -5.0000, 29.0000, 22.8977)]
    [InlineData(50.0000, 2.5000, 0.0000, 56.0000, -27.0000, -3.0000, 31.9030)]
    [InlineData(50.0000, 2.5000, 0.0000, 58.0000, 24.0000, 15.0000, 19.4535)]
    [InlineData(50.0000, 2.5000, 0.0000, 50.0000, 3.1736, 0.5854, 1.0000)]
    [InlineData(50.0000, 2.5000, 0.0000, 50.0000, 3.2972, 0.0000, 1.0000)]
    [InlineData(50.0000, 2.5000, 0.0000, 50.0000, 1.8634, 0.5757, 1.0000)]
    [InlineData(50.0000, 2.5000, 0.0000, 50.0000, 3.2592, 0.3350, 1.0000)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(63.0109, -31.0961, -5.8663, 62.8187, -29.7946, -4.0864, 1.2630)]
    [InlineData(61.2901, 3.7196, -5.3901, 61.4292, 2.2480, -4.9620, 1.8731)]
    [InlineData(35.0831, -44.1164, 3.7933, 35.0232, -40.0716, 1.5901, 1.8645)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    [InlineData(36.4612, 47.8580, 18.3852, 36.2715, 50.5065, 21.2231, 1.4146)]
    [InlineData(90.8027, -2.0831, 1.4410, 91.1528, -1.6435, 0.0447, 1.4441)]
    [InlineData(90.9257, -0.5406, -0.9208, 88.6381, -0.8985, -0.7239, 1.5381)]
    [InlineData(6.7747, -0.2908, -2.4247, 5.8714, -0.0985, -2.2286, 0.6377)]
    [InlineData(2.0776, 0.0795, -1.1350, 0.9033, -0.0636, -0.5514, 0.9082)]
    public void Ciede2000_matches_every_published_test_pair(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        // Four decimals are needed to tell neighbouring cases apart: moving b2 from 0.0010 to
        // 0.0011 crosses the hue wrap-around and lifts the expected difference from 7.1792 to
        // 7.2195.
        Assert.Equal(expected, ColourDistance.Ciede2000((l1, a1, b1), (l2, a2, b2)), 4);
        // The difference must not depend on which colour comes first, so the swapped pair has to
        // give the same figure.
        Assert.Equal(expected, ColourDistance.Ciede2000((l2, a2, b2), (l1, a1, b1)), 4);
    }

    /// <summary>
    /// White and black pin the ends of the lightness scale with no colour of their own; red and
    /// blue pin the two colour axes, with b positive for red and strongly negative for blue.
    /// </summary>
    [Theory]
    [InlineData("#FFFFFF", 100, 0, 0)]
    [InlineData("#000000", 0, 0, 0)]
    [InlineData("#FF0000", 53.2408, 80.0925, 67.2032)]
    [InlineData("#0000FF", 32.2970, 79.1875, -107.8602)]
    public void Lab_of_known_colours(string hex, double l, double a, double b)
    {
        var lab = ColourDistance.ToLab(Rgb.FromHex(hex));
        // Two decimals leave room for small differences in the conversion constants, which the
        // four-decimal figures would not.
        Assert.Equal(l, lab.L, 2);
        Assert.Equal(a, lab.A, 2);
        Assert.Equal(b, lab.B, 2);
    }

    // Without red or green cones, red and green differ only in lightness and the blue-yellow axis,
    // while blue and yellow stay far apart; greys stay grey.
    [Theory]
    [InlineData("#FF0000", "#00FF00", Vision.Normal, 86.6)]
    [InlineData("#BFEF45", "#FFE119", Vision.Protanopia, 1.3)]
    [InlineData("#9B30D0", "#4363D8", Vision.Deuteranopia, 1.8)]
    public void Simulated_vision_gives_the_measured_differences(string a, string b, Vision vision, double expected) =>
        Assert.Equal(expected, ColourDistance.Difference(Rgb.FromHex(a), Rgb.FromHex(b), vision), 1);

    /// <summary>
    /// A grey has a and b at zero in Lab, so a simulation that tinted greys would show up here as a
    /// shift on either axis.
    /// </summary>
    [Theory]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    public void Simulated_vision_keeps_greys(Vision vision)
    {
        foreach (var grey in new[] { "#000000", "#808080", "#FFFFFF" })
        {
            var lab = ColourDistance.ToLab(Rgb.FromHex(grey), vision);
            // Half a unit on each axis is allowed, since the simulation need not land on exactly
            // zero; lightness is not checked.
            Assert.True(Math.Abs(lab.A) < 0.5 && Math.Abs(lab.B) < 0.5, $"{grey} under {vision}: {lab}");
        }
    }

    [Theory]
    [InlineData("#1d8c1f", 0x1D, 0x8C, 0x1F)]
    [InlineData("F9FF32", 0xF9, 0xFF, 0x32)]
    public void Hex_colours_read_either_case_with_or_without_hash(string hex, int r, int g, int b)
    {
        // The attribute supplies the channels as int, hence the casts to byte.
        Assert.Equal(new Rgb((byte)r, (byte)g, (byte)b), Rgb.FromHex(hex));
        // Writing always gives the hash and upper case, whichever form was read: #1d8c1f comes
        // back as #1D8C1F, and F9FF32 as #F9FF32.
        Assert.Equal("#" + hex.TrimStart('#').ToUpperInvariant(), Rgb.FromHex(hex).ToString());
    }

    /// <summary>
    /// One digit short, one too many, letters outside hex, and a sign. The last has six characters
    /// after the hash, so a length check alone would let it through.
    /// </summary>
    [Theory]
    [InlineData("#12345")]
    [InlineData("#1234567")]
    [InlineData("#GG0000")]
    [InlineData("#-12345")]
    public void Malformed_hex_is_refused(string hex) => Assert.Throws<FormatException>(() => Rgb.FromHex(hex));
}
