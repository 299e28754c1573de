using System.Numerics;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Triangles drawn one after another in one colour under one transform, as pictures build fans,
/// stars and quadrilaterals from them. Two such triangles that share an edge are one surface to the
/// eye: softened on both sides, that edge would show as a faint seam (each covers half of the
/// pixels on it, and half over half is three quarters). So a shared edge is drawn hard on both
/// triangles, each pixel on it falling to exactly one of them, and only the outline stays soft.
/// </summary>
internal sealed class TriangleRun
{
    // Fans and stars of the game's icons have at most a dozen; a longer run just starts over.
    private const int Longest = 16;

    private readonly Entry[] _entries = new Entry[Longest];
    private int _count;
    private uint _color;
    private int _transformVersion;
    private long _added;
    private int _generation;

    public void Reset() => _count = 0;

    /// <summary>
    /// Records the triangle just added to <paramref name="batch"/> in <paramref name="slot"/> with
    /// corners <paramref name="corners"/> (as stored, one repeated), and marks the edges it shares
    /// with earlier triangles of the run as hard in both. Corners closer than
    /// <paramref name="tolerance"/> are one: a fan's last edge, at 360 degrees, never quite meets its
    /// first, at 0.
    /// </summary>
    public void Add(ShapeBatch batch, int slot, in Corners corners, uint color, int transformVersion, float tolerance)
    {
        var continues = _count > 0 && _count < Longest && color == _color && transformVersion == _transformVersion
            && batch.Added == _added + 1 && batch.Generation == _generation;
        if (!continues)
        {
            _count = 0;
        }

        var flags = 0;
        for (var e = 0; e < _count; e++)
        {
            ref var earlier = ref _entries[e];
            var before = earlier.HardEdges;
            for (var i = 0; i < 4; i++)
            {
                var (a, b) = corners.Edge(i);
                if (Same(a, b, tolerance))
                {
                    continue;
                }

                for (var j = 0; j < 4; j++)
                {
                    var (c, d) = earlier.Corners.Edge(j);
                    if ((Same(a, c, tolerance) && Same(b, d, tolerance)) || (Same(a, d, tolerance) && Same(b, c, tolerance)))
                    {
                        flags |= 1 << i;
                        earlier.HardEdges |= 1 << j;
                    }
                }
            }

            if (earlier.HardEdges != before)
            {
                batch.SetLastParameter(earlier.Slot, earlier.HardEdges);
            }
        }

        if (flags != 0)
        {
            batch.SetLastParameter(slot, flags);
        }

        _entries[_count++] = new Entry { Slot = slot, Corners = corners, HardEdges = flags };
        _color = color;
        _transformVersion = transformVersion;
        _added = batch.Added;
        _generation = batch.Generation;
    }

    private static bool Same(Vector2 u, Vector2 v, float tolerance) => MathF.Abs(u.X - v.X) <= tolerance && MathF.Abs(u.Y - v.Y) <= tolerance;

    /// <summary>The four corners of a convex quad in the order the shader walks them.</summary>
    public readonly record struct Corners(Vector2 P0, Vector2 P1, Vector2 P2, Vector2 P3)
    {
        public (Vector2 From, Vector2 To) Edge(int i) => i switch
        {
            0 => (P0, P1),
            1 => (P1, P2),
            2 => (P2, P3),
            _ => (P3, P0),
        };
    }

    private struct Entry
    {
        public int Slot;
        public Corners Corners;
        public int HardEdges;
    }
}
