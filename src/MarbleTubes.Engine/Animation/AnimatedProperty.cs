namespace MarbleTubes.Engine.Animation;

/// <summary>What an animation track writes on its target object each frame.</summary>
public enum AnimatedProperty
{
    /// <summary>The transform's local position (x, y, z of the keyframe value).</summary>
    LocalPosition,

    /// <summary>The transform's local scale (x, y, z); a UI element's rectangle follows it.</summary>
    LocalScale,

    /// <summary>A UI element's alpha, or a sprite's tint alpha when the object has no UI element (x).</summary>
    Alpha,

    /// <summary>The colour of an image, a text or a sprite tint (r, g, b, a).</summary>
    Color,
}
