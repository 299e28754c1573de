namespace MarbleTubes.Engine.Animation;

/// <summary>How a track moves between two keyframes.</summary>
public enum AnimationEase
{
    Linear,
    EaseIn,
    EaseOut,
    EaseInOut,
}
