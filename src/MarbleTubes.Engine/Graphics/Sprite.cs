namespace MarbleTubes.Engine.Graphics;

/// <summary>
/// A picture drawn in code. It draws in its own space: world units, origin at the object's pivot,
/// y pointing down as in an image. The renderer maps that space through the object's placement and
/// the camera, so a sprite never needs to know where it is.
/// </summary>
public abstract class Sprite
{
    protected Sprite(string name) => Name = name;

    public string Name { get; }

    /// <summary>The picture's bounds in its own units (width, height), centred on its pivot.</summary>
    public virtual System.Numerics.Vector2 Size => System.Numerics.Vector2.One;

    public abstract void Draw(ICanvas canvas, Color tint);

    public override string ToString() => Name;
}
