using MarbleTubes.Art;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Game.TestSupport;
using MarbleTubes.Levels.Colours;
using static MarbleTubes.Art.ColourScience;
namespace MarbleTubes.Tests;

/// <summary>The colour measure against published figures, and the ball colours the game reports against it.</summary>
public sealed class BallPaletteTests
{
    // Reference pairs from Sharma, Wu and Dalal's CIEDE2000 test data: hue wrap-around, neutral
    // colours, the blue region's rotation term and a large lightness step.
    [Theory]
    [InlineData(50, 2.6772, -79.7751, 50, 0, -82.7485, 2.0425)]
    [InlineData(50, 0, 0, 50, -1, 2, 2.3669)]
    [InlineData(50, 2.49, -0.001, 50, -2.49, 0.0009, 7.1792)]
    [InlineData(50, 2.5, 0, 73, 25, -18, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.694, 23.0331, 14.973, -42.5619, 2.0373)]
    public void Ciede2000_matches_the_reference_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
    {
        Assert.Equal(expected, Ciede2000((l1, a1, b1), (l2, a2, b2)), 3);
        Assert.Equal(expected, Ciede2000((l2, a2, b2), (l1, a1, b1)), 3);
    }

    [Theory]
    [InlineData("#FFFFFF", 100, 0, 0)]
    [InlineData("#000000", 0, 0, 0)]
    [InlineData("#FF0000", 53.2408, 80.0925, 67.2032)]
    public void Lab_of_known_colours(string hex, double l, double a, double b)
    {
        var lab = ToLab(Color.FromHex(hex));
        Assert.Equal(l, lab.L, 2);
        Assert.Equal(a, lab.A, 2);
        Assert.Equal(b, lab.B, 2);
    }

    // The closest pairs of the game's first palette, as measured when it was found too close: lime and
    // yellow merge without red cones, purple and blue without green ones, lavender and pink stayed
    // apart for normal vision only.
    [Theory]
    [InlineData("#DCBEFF", "#FABED4", Vision.Normal, 15.0)]
    [InlineData("#BFEF45", "#FFE119", Vision.Protanopia, 1.3)]
    [InlineData("#9B30D0", "#4363D8", Vision.Deuteranopia, 1.8)]
    public void Simulated_vision_gives_the_measured_differences(string a, string b, Vision vision, double expected) =>
        Assert.Equal(expected, Difference(Color.FromHex(a), Color.FromHex(b), vision), 1);

    [Theory]
    [InlineData(Vision.Protanopia)]
    [InlineData(Vision.Deuteranopia)]
    public void Simulated_vision_keeps_greys(Vision vision)
    {
        foreach (var grey in new[] { "#000000", "#808080", "#FFFFFF" })
        {
            var lab = ToLab(Color.FromHex(grey), vision);
            Assert.True(Math.Abs(lab.A) < 0.5 && Math.Abs(lab.B) < 0.5, $"{grey} under {vision}: {lab}");
        }
    }

    [Theory]
    [InlineData("0")]
    [InlineData("1")]
    public void The_reported_palette_keeps_every_pair_apart_for_every_eye(string highContrast)
    {
        using var game = new TestGame(args: ["--level", "Hard:300", "--pref", $"HighContrast={highContrast}"]);
        game.Frames(2);
        var dump = game.Dump();
        var palette = dump["palette"]!.AsArray().Select(c => Color.FromHex((string)c!)).ToList();
        var background = dump["background"]!.AsArray().Select(c => Color.FromHex((string)c!)).ToList();
        Assert.Equal(16, palette.Count);
        Assert.Equal(Palette.Balls.Length, palette.Count);
        Assert.Equal(2, background.Count);
        Assert.Equal(highContrast == "1", ColourScience.ToLab(background[0]).L < 10);

        var failures = new List<string>();
        for (var i = 0; i < palette.Count; i++)
        {
            foreach (var bg in background)
            {
                Need(failures, $"ball {i} on the background", Difference(palette[i], bg), 20);
            }

            for (var j = i + 1; j < palette.Count; j++)
            {
                Need(failures, $"balls {i} and {j}", Difference(palette[i], palette[j]), 20);

                // Stricter than Hard asks (its 14 colours): every one of the 16 stays apart.
                Need(failures, $"balls {i} and {j}, protanopia", Difference(palette[i], palette[j], Vision.Protanopia), 10);
                Need(failures, $"balls {i} and {j}, deuteranopia", Difference(palette[i], palette[j], Vision.Deuteranopia), 10);
            }
        }

        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static void Need(List<string> failures, string what, double value, double least)
    {
        if (value < least)
        {
            failures.Add($"{what}: {value:F1} < {least}");
        }
    }
}
