using System.Numerics;
using MarbleTubes.Engine.Raylib;

namespace MarbleTubes.Tests;

/// <summary>
/// Where a pointer in window screen units lands in viewport pixels: the cases a test display cannot
/// show (a high-density screen, a window below the smallest size) next to the everyday ones.
/// </summary>
public sealed class WindowMappingTests
{
    public static TheoryData<string, int, int, float, float, Vector2, Vector2> Cases => new()
    {
        { "settled", 900, 600, 900, 600, new(450, 300), new(450, 300) },
        { "high density: two pixels a unit", 1800, 1200, 900, 600, new(450, 300), new(900, 600) },
        { "high density, corner", 1800, 1200, 900, 600, new(0, 0), new(0, 0) },
        { "a resize not yet taken up: the old frame fitted and centred", 540, 960, 900, 600, new(281 + 169, 300), new(270, 480) },
        { "below the smallest window: shrunk to fit", 360, 360, 300, 200, new(150, 100), new(180, 180) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_point_maps_to_the_viewport_pixel_under_it(string what, int viewportW, int viewportH, float screenW, float screenH, Vector2 screen, Vector2 expected)
    {
        var box = Letterbox.Fit(viewportW, viewportH, screenW, screenH);
        var mapped = box.ToViewport(screen);
        Assert.True(Vector2.Distance(mapped, expected) < 0.01f, $"{what}: {screen} went to {mapped}, not {expected}");
        Assert.True(Vector2.Distance(box.ToScreen(mapped), screen) < 0.01f, $"{what}: back from {mapped} is {box.ToScreen(mapped)}");
    }
}
