using System.Numerics;
using MarbleTubes.Engine.Graphics;
namespace MarbleTubes.Engine.Animation;

/// <summary>
/// A value at a time (seconds into the state). One four-wide value serves every property, so a
/// track is a plain array and evaluating it allocates nothing.
/// </summary>
public readonly record struct AnimationKeyframe(float Time, Vector4 Value)
{
    public static AnimationKeyframe Of(float time, float value) => new(time, new Vector4(value, 0, 0, 0));

    public static AnimationKeyframe Of(float time, Vector3 value) => new(time, new Vector4(value, 0));

    public static AnimationKeyframe Of(float time, Color value) => new(time, new Vector4(value.R, value.G, value.B, value.A));
}
