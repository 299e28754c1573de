/*
 * Checks how a change of the backend's size reaches Engine.Screen, both when the backend is
 * resized directly and when a script's window command asks for it. The screen takes over the new
 * size as a frame runs and then raises Changed, so tests subscribe first and step frames before
 * comparing.
 */
using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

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
        // The screen still reports the old width here, so code running between frames never sees
        // the size change under it.
        Assert.Equal(540, t.Engine.Screen.Width);
        t.Frames(3);

        Assert.Equal([(1600, 900, 2f)], changes);
        Assert.True(t.Engine.Screen.IsLandscape);
        Assert.Equal(new Rect(0, 0, 1600, 900), t.Engine.Screen.SafeArea);
    }

    [Fact]
    public void A_scripts_window_command_resizes_the_headless_viewport_in_the_frame_it_names()
    {
        using var t = new TestEngine();
        var seen = new List<string>();
        // Each script line starts with the frame it acts in. The dump callback notes the frame and
        // screen size, so frame 4 shows that a window command takes effect before a dump in the
        // same frame.
        t.Engine.Automation = new ScriptRunner(
            ScriptParser.Parse("3 dump a\n4 window 1600 900\n4 dump b\n6 window 900 600\n7 dump c\n", "s.txt"),
            e => { seen.Add($"{e.Time.FrameCount}:{e.Screen.Width}x{e.Screen.Height}"); return "{}"; },
            Path.GetTempPath());
        var changes = 0;
        t.Engine.Screen.Changed += () => changes++;

        t.Frames(8);

        Assert.Equal(["3:540x960", "4:1600x900", "7:900x600"], seen);
        Assert.Equal(2, changes);
        Assert.DoesNotContain(t.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void A_backend_that_cannot_change_size_refuses_the_window_command_in_the_log_and_keeps_its_size()
    {
        // Borrows the scene from RestTests because its KeepingBackend does not take the window
        // command, unlike the headless backend above.
        using var s = new RestTests.Scene();
        var lines = new List<string>();
        s.Engine.Log.Logged += (level, message) => lines.Add($"{level}: {message}");
        s.Engine.Automation = new ScriptRunner(ScriptParser.Parse("3 window 900 600\n", "s.txt"), _ => "{}", Path.GetTempPath());

        s.Frames(4);

        Assert.Equal((540, 960), (s.Engine.Screen.Width, s.Engine.Screen.Height));
        Assert.Contains(lines, l => l.StartsWith("Error: window 900x600 not applied", StringComparison.Ordinal));
    }
}
