using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Input;

namespace MarbleTubes.Engine.Automation;

/// <summary>Something that drives the engine from outside, frame by frame (the script runner).</summary>
public interface IFrameAutomation
{
    /// <summary>Before input is gathered for <paramref name="frame"/>: inject this frame's events.</summary>
    void BeforeFrame(GameEngine engine, int frame, InputQueue input);

    /// <summary>After the frame was drawn: dumps, screenshots, quitting.</summary>
    void EndOfFrame(GameEngine engine, int frame);
}
