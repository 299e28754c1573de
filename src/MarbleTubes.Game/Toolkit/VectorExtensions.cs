using System.Numerics;
using MarbleTubes.Engine.Core;

namespace MarbleTubes.Game.Toolkit;

/// <summary>
/// Small vector helpers. The random ones take the random numbers from the caller (the engine's, so
/// a scripted run replays the same picks).
/// </summary>
public static class VectorExtensions
{
    public static Vector3 WithX(this Vector3 vec, float x) => vec with { X = x };

    public static Vector3 WithY(this Vector3 vec, float y) => vec with { Y = y };

    public static Vector3 WithZ(this Vector3 vec, float z) => vec with { Z = z };

    public static Vector2 WithX(this Vector2 vec, float x) => vec with { X = x };

    public static Vector2 WithY(this Vector2 vec, float y) => vec with { Y = y };

    public static Vector3 WithXY(this Vector3 vec, float x, float y) => new(x, y, vec.Z);

    public static Vector3 WithXZ(this Vector3 vec, float x, float z) => new(x, vec.Y, z);

    public static Vector3 WithYZ(this Vector3 vec, float y, float z) => new(vec.X, y, z);

    public static Vector2 ToXZ(this Vector3 vec) => new(vec.X, vec.Z);

    /// <summary>Lifts a ground-plane point back into 3D: (x, y, the 2D y).</summary>
    public static Vector3 ToXZtoXYZ(this Vector2 vec, float y = 0) => new(vec.X, y, vec.Y);

    /// <summary>A float between the two components, whichever is smaller, both ends included.</summary>
    public static float RandomWithIn(this Vector2 vec, GameRandom random) =>
        random.Range(MathF.Min(vec.X, vec.Y), MathF.Max(vec.X, vec.Y));

    /// <summary>A whole number from the smaller component (included) to the larger (excluded).</summary>
    public static int RandomWithIn(this Vector2Int vec, GameRandom random) =>
        random.Range(Math.Min(vec.X, vec.Y), Math.Max(vec.X, vec.Y));

    public static float Lerb(this Vector2Int vec, float value) => vec.X + ((vec.Y - vec.X) * Math.Clamp(value, 0f, 1f));

    public static float Clamp(this Vector2 vec, float val) => val < vec.X ? vec.X : val > vec.Y ? vec.Y : val;

    public static Vector2 GetNearestPointToVector(this Vector2 vec, Vector2 point) => vec.GetNearestPointToVector(point, out _, out _);

    public static Vector2 GetNearestPointToVector(this Vector2 vec, Vector2 point, out float distance) => vec.GetNearestPointToVector(point, out distance, out _);

    /// <summary>
    /// The point of the segment from the origin to <paramref name="vec"/> nearest to
    /// <paramref name="point"/>; <paramref name="endNearest"/> tells whether it is one of the two ends.
    /// </summary>
    public static Vector2 GetNearestPointToVector(this Vector2 vec, Vector2 point, out float distance, out bool endNearest)
    {
        // A segment of no length is only its origin; the angle test below would call it a hit at distance 0.
        if (vec.Length() <= 1e-5f || AngleDegrees(vec, point) >= 90f)
        {
            distance = point.Length();
            endNearest = true;
            return Vector2.Zero;
        }

        if (AngleDegrees(-vec, point - vec) >= 90f)
        {
            distance = (point - vec).Length();
            endNearest = true;
            return vec;
        }

        endNearest = false;
        var theta = AngleDegrees(vec, point) * (MathF.PI / 180f);
        var reach = point.Length();
        distance = reach * MathF.Sin(theta);
        return Vector2.Normalize(vec) * reach * MathF.Cos(theta);
    }

    private static float AngleDegrees(Vector2 a, Vector2 b)
    {
        var lengths = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (lengths < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / lengths, -1f, 1f)) * (180f / MathF.PI);
    }
}
