namespace MarbleTubes.Engine;

/// <summary>The game's viewport in pixels and the part of it that is safe from notches and bars.</summary>
public sealed class Screen
{
    public int Width { get; internal set; } = 540;
    public int Height { get; internal set; } = 960;

    /// <summary>The safe area in viewport pixels (origin top-left); the whole viewport on the desktop.</summary>
    public Rect SafeArea { get; set; }

    internal void Resize(int w, int h)
    {
        Width = w;
        Height = h;
        SafeArea = new Rect(0, 0, w, h);
    }
}
