namespace MarbleTubes.Engine.Backend;

/// <summary>How the app wants its backend opened.</summary>
public sealed record BackendOptions
{
    public string Title { get; init; } = "Game";

    /// <summary>The size to open at: the headless viewport in pixels, the window's first size (unless a
    /// remembered placement says otherwise); the window's viewport then follows the window.</summary>
    public int ViewportWidth { get; init; } = 540;
    public int ViewportHeight { get; init; } = 960;

    /// <summary>Fixed frame time of the headless backend, seconds.</summary>
    public double FixedFrameTime { get; init; } = 1.0 / 60.0;

    /// <summary>Headless only: pace frames to the wall clock instead of running flat out.</summary>
    public bool Realtime { get; init; }

    /// <summary>Window only: no visible window (benchmarks).</summary>
    public bool Hidden { get; init; }

    public bool VSync { get; init; } = true;

    /// <summary>
    /// Window only: draw shapes as triangles on a supersampled texture, as the window does where its
    /// shape shader cannot be compiled; for comparing the two.
    /// </summary>
    public bool TriangleShapes { get; init; }

    /// <summary>Window placement to restore, or null for the default.</summary>
    public WindowPlacement? Placement { get; init; }

    /// <summary>The font for text as TrueType bytes; null leaves the backend's fallback.</summary>
    public byte[]? RegularFont { get; init; }
    public byte[]? BoldFont { get; init; }

    /// <summary>Every non-ASCII character the game may draw, so the font atlas holds it.</summary>
    public string ExtraGlyphs { get; init; } = "";

    /// <summary>Window only: the window's icon at a few sizes; the window system picks the nearest.</summary>
    public IReadOnlyList<IconImage> Icons { get; init; } = [];
}

/// <summary>A square picture of <see cref="Size"/>² pixels, rows top down, R, G, B and straight alpha bytes.</summary>
public sealed record IconImage(int Size, byte[] Rgba);

public sealed record WindowPlacement(int X, int Y, int Width, int Height);
