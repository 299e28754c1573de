namespace MarbleTubes.Engine;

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

    /// <summary>The window's current placement, for remembering it between runs; null without a window.</summary>
    WindowPlacement? Placement { get; }
}

public sealed class BackendUnavailableException(string message) : Exception(message);
