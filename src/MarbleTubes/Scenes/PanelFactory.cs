using System.Numerics;
using MarbleTubes.Engine.Animation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Ui;
using MarbleTubes.Game.Screens.Panels;

namespace MarbleTubes.Scenes;

/// <summary>
/// Gives a panel its animation controller: "Show" grows it from 85 % of its size while it fades in,
/// "Hide" does the reverse, a quarter of a second each at speed 1. The fade works through the panel
/// object's UI element (its alpha carries down to every child), or its sprite when it has no element.
/// Panels animate on real time, so the pause panel (shown at time scale 0) still appears.
/// </summary>
public static class PanelFactory
{
    public const float ShowHideSeconds = 0.25f;
    public const float HiddenScale = 0.85f;

    public static AnimationController AddShowHide(GameObject panel, float seconds = ShowHideSeconds)
    {
        var anim = panel.GetComponent<AnimationController>() ?? panel.AddComponent<AnimationController>();
        anim.UnscaledTime = true;
        var full = panel.Transform.LocalScale;
        var small = full * new Vector3(HiddenScale, HiddenScale, 1);
        var opaque = panel.GetComponent<UiElement>()?.Alpha ?? 1f;

        anim.AddState("Show", seconds)
            .Animate(AnimatedProperty.LocalScale, AnimationEase.EaseOut, AnimationKeyframe.Of(0, small), AnimationKeyframe.Of(seconds, full))
            .Animate(AnimatedProperty.Alpha, AnimationEase.EaseOut, AnimationKeyframe.Of(0, 0f), AnimationKeyframe.Of(seconds, opaque));
        anim.AddState("Hide", seconds)
            .Animate(AnimatedProperty.LocalScale, AnimationEase.EaseIn, AnimationKeyframe.Of(0, full), AnimationKeyframe.Of(seconds, small))
            .Animate(AnimatedProperty.Alpha, AnimationEase.EaseIn, AnimationKeyframe.Of(0, opaque), AnimationKeyframe.Of(seconds, 0f));
        return anim;
    }

    /// <summary>As above, and hands the controller to the panel.</summary>
    public static AnimationController AddShowHide(ShowHidable panel, float seconds = ShowHideSeconds)
    {
        var anim = AddShowHide(panel.GameObject, seconds);
        panel.anim = anim;
        return anim;
    }

    /// <summary>The panel fades while its card pops in from <paramref name="from"/> of its size (and back out).</summary>
    public static AnimationController AddPop(GameObject panel, GameObject card, float from = HiddenScale)
    {
        var anim = panel.AddComponent(new AnimationController { UnscaledTime = true });
        var small = new Vector3(from, from, 1);
        anim.AddState("Show", ShowHideSeconds)
            .Animate(panel, AnimatedProperty.Alpha, AnimationEase.EaseOut, AnimationKeyframe.Of(0, 0f), AnimationKeyframe.Of(ShowHideSeconds, 1f))
            .Animate(card, AnimatedProperty.LocalScale, AnimationEase.EaseOut, AnimationKeyframe.Of(0, small), AnimationKeyframe.Of(ShowHideSeconds, Vector3.One));
        anim.AddState("Hide", ShowHideSeconds)
            .Animate(panel, AnimatedProperty.Alpha, AnimationEase.EaseIn, AnimationKeyframe.Of(0, 1f), AnimationKeyframe.Of(ShowHideSeconds, 0f))
            .Animate(card, AnimatedProperty.LocalScale, AnimationEase.EaseIn, AnimationKeyframe.Of(0, Vector3.One), AnimationKeyframe.Of(ShowHideSeconds, small));

        // Under reduced motion the card only fades, at its full size.
        anim.AddState("ShowFade", ShowHideSeconds)
            .Animate(panel, AnimatedProperty.Alpha, AnimationEase.EaseOut, AnimationKeyframe.Of(0, 0f), AnimationKeyframe.Of(ShowHideSeconds, 1f))
            .Animate(card, AnimatedProperty.LocalScale, AnimationEase.EaseOut, AnimationKeyframe.Of(0, Vector3.One), AnimationKeyframe.Of(ShowHideSeconds, Vector3.One));
        anim.AddState("HideFade", ShowHideSeconds)
            .Animate(panel, AnimatedProperty.Alpha, AnimationEase.EaseIn, AnimationKeyframe.Of(0, 1f), AnimationKeyframe.Of(ShowHideSeconds, 0f))
            .Animate(card, AnimatedProperty.LocalScale, AnimationEase.EaseIn, AnimationKeyframe.Of(0, Vector3.One), AnimationKeyframe.Of(ShowHideSeconds, Vector3.One));
        return anim;
    }

    /// <summary>A full-screen cover that only fades (the loading panel).</summary>
    public static AnimationController AddFade(GameObject panel)
    {
        var anim = panel.AddComponent(new AnimationController { UnscaledTime = true });
        anim.AddState("Show", ShowHideSeconds)
            .Animate(panel, AnimatedProperty.Alpha, AnimationEase.EaseOut, AnimationKeyframe.Of(0, 0f), AnimationKeyframe.Of(ShowHideSeconds, 1f));
        anim.AddState("Hide", ShowHideSeconds)
            .Animate(panel, AnimatedProperty.Alpha, AnimationEase.EaseIn, AnimationKeyframe.Of(0, 1f), AnimationKeyframe.Of(ShowHideSeconds, 0f));
        return anim;
    }
}
