using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;

namespace MarbleTubes.Engine.Backend;

/// <summary>
/// A platform the engine runs on: the Raylib window or the headless runner. Everything above this
/// interface behaves the same on both.
/// </summary>
public interface IBackend : IDisposable
{
    string Name { get; }
    bool HasWindow { get; }

    /// <summary>Opens the platform. Throws <see cref="BackendUnavailableException"/> with a clear message when it cannot.</summary>
    void Open(BackendOptions options, Log log);

    /// <summary>Moves everything the player did since the last call into <paramref name="input"/>.
    /// Returns false when the player asked to close the window.</summary>
    bool PollEvents(InputQueue input);

    /// <summary>Unscaled seconds since the previous frame began (the headless backend returns its fixed step).</summary>
    double BeginFrame();

    /// <summary>The canvas for this frame's drawing, cleared to <paramref name="background"/>.</summary>
    ICanvas BeginDraw(Color background);
    void EndDraw();

    /// <summary>Writes the last drawn frame as a PNG (atomically). False with a reason when it cannot.</summary>
    bool CaptureFrame(string path, out string? error);

    /// <summary>Shows the frame and waits until the next one is due at <paramref name="targetFrameRate"/> (≤ 0: no pacing).
    /// A window backend keeps collecting input while it waits so no quick tap is lost.</summary>
    void Present(int targetFrameRate);

    IAudioOutput Audio { get; }

    /// <summary>
    /// Non-null when the backend can leave its last frame on screen: the engine then works out, text
    /// measured by this canvas, whether a frame would draw anything new, and calls <see cref="Rest"/>
    /// instead of drawing and presenting when it would not. Null draws every frame.
    /// </summary>
    ICanvas? ChangeProbe => null;

    /// <summary>Keeps the last frame on screen and waits, collecting input, for at most
    /// <paramref name="seconds"/>; returns early once input arrives or <paramref name="wakeEarly"/> says so.</summary>
    void Rest(double seconds, Func<bool> wakeEarly)
    {
    }

    /// <summary>
    /// True while the backend still holds the last frame it drew, to show again or capture without
    /// the game drawing it anew. A window backend that drew a frame straight into the window says
    /// false until it has drawn one it keeps; the engine then draws the unchanged picture once more,
    /// after <see cref="KeepNextFrame"/>, before it rests.
    /// </summary>
    bool HoldsLastFrame => true;

    /// <summary>Asks that the next frame drawn be kept (see <see cref="HoldsLastFrame"/>).</summary>
    void KeepNextFrame()
    {
    }

    /// <summary>Cuts a <see cref="Rest"/> short from any thread (work was posted to the main thread).</summary>
    void Wake()
    {
    }

    /// <summary>
    /// The viewport the game should lay itself out for now, in pixels, and the monitor's content
    /// scale; read by the engine after every <see cref="PollEvents"/>. A backend whose size never
    /// changes keeps the opened size.
    /// </summary>
    ViewportSize Viewport { get; }

    /// <summary>
    /// False while nothing the backend shows can be seen (a minimised window): the engine then draws
    /// nothing, and draws afresh once it is back.
    /// </summary>
    bool IsVisible => true;

    /// <summary>
    /// Asks for a viewport of <paramref name="width"/> × <paramref name="height"/> pixels, as a player
    /// resizing the window would (scripts and tests). The new size arrives through <see cref="Viewport"/>
    /// once the platform has applied it; false with a reason when this backend cannot change size.
    /// </summary>
    bool RequestSize(int width, int height, out string? error)
    {
        error = $"the {Name} backend keeps the size it was opened with";
        return false;
    }

    /// <summary>Puts <paramref name="text"/> on the system's clipboard; false where the backend has none.</summary>
    bool SetClipboardText(string text) => false;

    /// <summary>The text on the system's clipboard; null when there is none or the backend has no clipboard.</summary>
    string? GetClipboardText() => null;

    /// <summary>The window's current placement, for remembering it between runs; null without a window.</summary>
    WindowPlacement? Placement { get; }
}

/// <summary>A viewport size in pixels and the monitor's content scale.</summary>
public readonly record struct ViewportSize(int Width, int Height, float ContentScale = 1f);

public sealed class BackendUnavailableException(string message) : Exception(message);
