/*
 * Hit-tests a world point by moving it into the object's local space, subtracting the offset and
 * letting the box or circle judge the rest, while enabling and disabling keep the collider in the
 * list that point queries search.
 */
using System.Numerics;
using MarbleTubes.Engine.Core;
namespace MarbleTubes.Engine.Physics;

/// <summary>A 2D hit area in the object's local space, found by <see cref="Physics2D.OverlapPoint"/>.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    /// <summary>Whether the local point lies inside the area.</summary>
    protected abstract bool ContainsLocal(Vector2 local);

    public bool OverlapPoint(Vector2 world)
    {
        var local = Transform.InverseTransformPoint(new Vector3(world, 0f));
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    /// <summary>
    /// Appends to the list, so a collider enabled again goes last and loses overlaps to those
    /// already there.
    /// </summary>
    protected internal override void OnEnable() => Engine.Physics.Add(this);

    protected internal override void OnDisable() => Engine.Physics.Remove(this);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>
    /// Edges count as inside: a width of 1 accepts X from -0.5 to 0.5, and a negative size contains
    /// nothing.
    /// </summary>
    protected override bool ContainsLocal(Vector2 local) =>
        MathF.Abs(local.X) <= Size.X * 0.5f && MathF.Abs(local.Y) <= Size.Y * 0.5f;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    /// <summary>
    /// Comparing squares avoids a square root; the rim counts as inside.
    /// </summary>
    protected override bool ContainsLocal(Vector2 local) => local.LengthSquared() <= Radius * Radius;
}
