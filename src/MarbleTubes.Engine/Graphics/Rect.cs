using System.Numerics;

namespace MarbleTubes.Engine.Graphics;

/// <summary>An axis-aligned rectangle: X, Y is the top-left corner in viewport pixels (y grows down).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Bottom => Y + Height;
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));
    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 p) => p.X >= X && p.X < Right && p.Y >= Y && p.Y < Bottom;

    public Rect Inset(float d) => new(X + d, Y + d, Width - (2 * d), Height - (2 * d));

    public static Rect FromCenter(Vector2 c, float w, float h) => new(c.X - (w * 0.5f), c.Y - (h * 0.5f), w, h);
}
