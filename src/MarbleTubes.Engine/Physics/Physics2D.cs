using System.Numerics;

namespace MarbleTubes.Engine.Physics;

/// <summary>The point query over the enabled hit areas, in the order they were enabled.</summary>
public sealed class Physics2D
{
    private readonly List<Collider2D> _colliders = [];

    internal void Add(Collider2D c) => _colliders.Add(c);

    internal void Remove(Collider2D c) => _colliders.Remove(c);

    /// <summary>The first hit area containing the world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 world)
    {
        foreach (var c in _colliders)
        {
            if (c.OverlapPoint(world))
            {
                return c;
            }
        }

        return null;
    }
}
