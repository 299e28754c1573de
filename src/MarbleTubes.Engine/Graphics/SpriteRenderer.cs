using MarbleTubes.Engine.Core;

namespace MarbleTubes.Engine.Graphics;

/// <summary>Draws a sprite at its object's placement, tinted, in order of <see cref="SortingOrder"/>.</summary>
public sealed class SpriteRenderer : Component
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Higher draws later (on top); ties keep creation order.</summary>
    public int SortingOrder { get; set; }

    protected internal override void OnEnable() => Engine.Renderers.Add(this);

    protected internal override void OnDisable() => Engine.Renderers.Remove(this);
}
