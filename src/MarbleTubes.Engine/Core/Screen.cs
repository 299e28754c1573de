using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Engine.Core;

/// <summary>
/// The game's viewport in pixels, the part of it that is safe from notches and bars, and how many
/// pixels the monitor uses for one unit of the desktop's own scale. The size follows the window: a
/// backend that can be resized reports the new size at the start of a frame, and <see cref="Changed"/>
/// tells whoever laid something out for the old one.
/// </summary>
public sealed class Screen
{
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;

    /// <summary>The monitor's content scale (1 on a plain display, 2 on a typical high-density one).</summary>
    public float ContentScale { get; private set; } = 1f;

    /// <summary>Counts size changes, so a layout can tell cheaply whether it is stale.</summary>
    public int Version { get; private set; }

    public bool IsLandscape => Width > Height;

    /// <summary>The safe area in viewport pixels (origin top-left); the whole viewport on the desktop.</summary>
    public Rect SafeArea { get; set; }

    /// <summary>Raised on the main thread, before the frame's updates, after the size or scale changed.</summary>
    public event Action? Changed;

    /// <summary>Sets the size; true (and <see cref="Changed"/> raised) when it differs from the last one.</summary>
    internal bool Resize(int w, int h, float contentScale = 1f)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        contentScale = contentScale is > 0 and < 16 ? contentScale : 1f;
        if (w == Width && h == Height && contentScale == ContentScale && Version > 0)
        {
            return false;
        }

        Width = w;
        Height = h;
        ContentScale = contentScale;
        SafeArea = new Rect(0, 0, w, h);
        Version++;
        Changed?.Invoke();
        return true;
    }
}
