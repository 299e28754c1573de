using System.Numerics;
using System.Runtime.InteropServices;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// One corner of a shape quad as the shape shader reads it. Everything but the position and the
/// shape-space point is the same on all four corners: the shader takes it from one of them.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
internal struct ShapeVertex
{
    public const int Stride = 56;

    /// <summary>Render-texture pixels, already through the canvas transform.</summary>
    public Vector2 Position;

    /// <summary>The same corner in the shape's own units, relative to its reference point (atlas uv for glyphs).</summary>
    public Vector2 Local;

    /// <summary>Kind in x, then the kind's parameters.</summary>
    public Vector4 A;

    public Vector4 B;

    /// <summary>RGBA8, red in the lowest byte.</summary>
    public uint Color0;

    public uint Color1;
}
