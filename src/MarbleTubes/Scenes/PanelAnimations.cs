using System.Numerics;
using MarbleTubes.Engine;

namespace MarbleTubes.Scenes;

/// <summary>The panels' "Show" and "Hide" animations: a quarter of a second at speed 1.</summary>
public static class PanelAnimations
{
    public const float Length = 0.25f;

    /// <summary>The backdrop fades while the card pops in from <paramref name="from"/> of its size (and back out).</summary>
    public static AnimationController AddPop(GameObject panel, GameObject card, float from = 0.85f)
    {
        var anim = panel.AddComponent<AnimationController>();
        anim.AddState("Show", Length)
            .Animate(panel, AnimatedProperty.Alpha, AnimationEase.EaseOut, AnimationKeyframe.Of(0, 0f), AnimationKeyframe.Of(Length, 1f))
            .Animate(card, AnimatedProperty.LocalScale, AnimationEase.EaseOut, AnimationKeyframe.Of(0, new Vector3(from, from, 1)), AnimationKeyframe.Of(Length, Vector3.One));
        anim.AddState("Hide", Length)
            .Animate(panel, AnimatedProperty.Alpha, AnimationEase.EaseIn, AnimationKeyframe.Of(0, 1f), AnimationKeyframe.Of(Length, 0f))
            .Animate(card, AnimatedProperty.LocalScale, AnimationEase.EaseIn, AnimationKeyframe.Of(0, Vector3.One), AnimationKeyframe.Of(Length, new Vector3(from, from, 1)));
        return anim;
    }

    /// <summary>A full-screen cover that only fades (the loading panel).</summary>
    public static AnimationController AddFade(GameObject panel)
    {
        var anim = panel.AddComponent<AnimationController>();
        anim.AddState("Show", Length)
            .Animate(panel, AnimatedProperty.Alpha, AnimationEase.EaseOut, AnimationKeyframe.Of(0, 0f), AnimationKeyframe.Of(Length, 1f));
        anim.AddState("Hide", Length)
            .Animate(panel, AnimatedProperty.Alpha, AnimationEase.EaseIn, AnimationKeyframe.Of(0, 1f), AnimationKeyframe.Of(Length, 0f));
        return anim;
    }
}
