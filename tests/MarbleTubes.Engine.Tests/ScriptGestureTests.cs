using MarbleTubes.Engine.Automation;
using MarbleTubes.Engine.Core;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

/// <summary>The script's pointer gestures as the game's per-frame code sees them.</summary>
public sealed class ScriptGestureTests
{
    private sealed class PointerLog : Component
    {
        public List<string> Frames { get; } = [];

        protected internal override void Update() => Frames.Add(
            $"{(Input.PointerPressedThisFrame ? "D" : "")}{(Input.IsPointerHeld ? "H" : "")}{(Input.PointerReleasedThisFrame ? "U" : "")}{(Input.SecondaryPressedThisFrame ? "R" : "")}@{Input.PointerPosition.X:0},{Input.PointerPosition.Y:0}");
    }

    private static List<string> Run(string script, int frames)
    {
        using var t = new TestEngine();
        var log = t.Engine.CreateObject("log").AddComponent<PointerLog>();
        var start = t.Engine.Time.FrameCount;
        t.Engine.Automation = new ScriptRunner(ScriptParser.Parse(script, "s").Select(c => c with { Frame = c.Frame + start }), _ => "{}", Path.GetTempPath());
        t.Frames(frames);
        return log.Frames;
    }

    [Theory]
    // Pressed where it starts, held while the pointer moves evenly, released at the end in the last frame.
    [InlineData("1 drag 0 0 40 80 4", "DH@0,0|H@10,20|H@20,40|H@30,60|U@40,80|@40,80")]
    [InlineData("1 drag 5 5 9 9 1", "DH@5,5|U@9,9|@9,9")]
    [InlineData("1 move 30 40\n3 move 50 60", "@30,40|@30,40|@50,60|@50,60|@50,60|@50,60")]
    [InlineData("1 rightclick 7 8", "R@7,8|@7,8|@7,8|@7,8|@7,8|@7,8")]
    // A tap during a drag's travel waits for its own frame and leaves the drag's release where it was.
    [InlineData("1 drag 0 0 20 0 2\n4 tap 3 3", "DH@0,0|H@10,0|U@20,0|DU@3,3|@3,3|@3,3")]
    public void A_gesture_reaches_the_frames_it_names(string script, string expected)
    {
        Assert.Equal(expected, string.Join("|", Run(script, 6).Take(expected.Split('|').Length)));
    }
}
