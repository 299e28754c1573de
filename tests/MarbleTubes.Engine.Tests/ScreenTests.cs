using MarbleTubes.Engine;
using MarbleTubes.Tests.Support;

namespace MarbleTubes.Tests.Engine;

public sealed class ScreenTests
{
    [Fact]
    public void A_resized_backend_reaches_the_screen_at_the_next_frame_and_says_so_once()
    {
        using var t = new TestEngine();
        var changes = new List<(int W, int H, float Scale)>();
        t.Engine.Screen.Changed += () => changes.Add((t.Engine.Screen.Width, t.Engine.Screen.Height, t.Engine.Screen.ContentScale));

        t.Frames(2);
        Assert.Empty(changes);

        t.Backend.Resize(1600, 900, 2f);
        Assert.Equal(540, t.Engine.Screen.Width);
        t.Frames(3);

        Assert.Equal([(1600, 900, 2f)], changes);
        Assert.True(t.Engine.Screen.IsLandscape);
        Assert.Equal(new Rect(0, 0, 1600, 900), t.Engine.Screen.SafeArea);
    }
}
