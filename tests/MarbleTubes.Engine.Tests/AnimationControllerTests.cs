/*
 * Checks how AnimationController plays states, by running whole frames of a TestEngine and then
 * reading the state info and the animated objects. Each test runs one frame before it builds
 * anything, adds its states, calls Play between frames and steps on. Expected numbers follow from
 * 60 frames a second: 6 frames are 0.1 s, which is 0.4 of a 0.25 s state.
 */
using System.Numerics;
using MarbleTubes.Engine.Animation;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Ui;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Engine.Tests;

public sealed class AnimationControllerTests
{
    /// <summary>
    /// Gives a controller with two states, neither of them playing yet. The scale track rises by
    /// exactly 1 over the whole of "Grow", from 0.5 to 1.5, so the scale can be worked out directly
    /// from the normalized time.
    /// </summary>
    private static AnimationController Grower(TestEngine t, out GameObject obj)
    {
        obj = t.Engine.CreateObject("Panel");
        var anim = obj.AddComponent<AnimationController>();
        anim.AddState("Grow", 0.25f).Animate(AnimatedProperty.LocalScale, AnimationEase.Linear, AnimationKeyframe.Of(0, new Vector3(0.5f)), AnimationKeyframe.Of(0.25f, new Vector3(1.5f)));
        anim.AddState("Other", 1f);
        return anim;
    }

    /// <summary>A 0.25 s state at 60 fps, played between frames, after that many frames.</summary>
    [Theory]
    [InlineData(1f, 1f, 0, 0f)] // the first pose is written by Play itself
    [InlineData(1f, 1f, 6, 0.4f)]
    [InlineData(1f, 1f, 15, 1f)]
    [InlineData(1f, 1f, 30, 2f)] // normalized time goes on; the end pose holds
    [InlineData(2f, 1f, 6, 0.8f)]
    [InlineData(0f, 1f, 10, 0f)]
    [InlineData(1f, 0f, 10, 0f)] // scaled time: a paused game freezes it
    public void A_state_advances_with_scaled_time_times_speed(float speed, float timeScale, int frames, float normalized)
    {
        using var t = new TestEngine();
        t.Frames(1);
        var anim = Grower(t, out var obj);
        anim.Speed = speed;
        t.Engine.Time.TimeScale = timeScale;
        anim.Play("Grow");
        t.Frames(frames);

        var info = anim.GetCurrentStateInfo(0);
        Assert.Equal(AnimationController.StringToHash("Grow"), info.ShortNameHash);
        // Normalized time is frames / 60 * speed * time scale / 0.25, so 6 frames at speed 2 give
        // 0.1 * 2 / 0.25 = 0.8.
        Assert.Equal(normalized, info.NormalizedTime, 4);
        // The cap at 1 is the held end pose: after 30 frames the normalized time is 2, but the
        // scale stays at 1.5.
        Assert.Equal(0.5f + Math.Min(normalized, 1f), obj.Transform.LocalScale.X, 4);
    }

    [Fact]
    public void Tracks_write_position_colour_and_alpha_between_their_keyframes()
    {
        using var t = new TestEngine();
        t.Frames(1);
        var obj = t.Engine.CreateObject("Panel");
        var image = t.Engine.CreateObject("Image", obj.Transform).AddComponent<UiImage>();
        var sprite = t.Engine.CreateObject("Sprite").AddComponent<SpriteRenderer>();
        // A tint other than white lets the last assertion tell whether the alpha track touched the
        // other channels.
        sprite.Color = new Color(1, 0, 0);
        var anim = obj.AddComponent<AnimationController>();
        // The first track names no target and moves the controller's own object. The other two
        // name theirs: the image is a child of that object, while the sprite stands outside its
        // hierarchy.
        anim.AddState("Show", 0.2f)
            .Animate(AnimatedProperty.LocalPosition, AnimationEase.Linear, AnimationKeyframe.Of(0, Vector3.Zero), AnimationKeyframe.Of(0.1f, new Vector3(10, 0, 0)), AnimationKeyframe.Of(0.2f, new Vector3(10, 10, 0)))
            .Animate(image.GameObject, AnimatedProperty.Color, AnimationEase.Linear, AnimationKeyframe.Of(0, Color.White), AnimationKeyframe.Of(0.2f, Color.Black))
            .Animate(sprite.GameObject, AnimatedProperty.Alpha, AnimationEase.EaseIn, AnimationKeyframe.Of(0, 1f), AnimationKeyframe.Of(0.2f, 0f));

        anim.Play(AnimationController.StringToHash("Show"));
        t.Frames(9); // 0.15 s

        // 0.15 s lies halfway between the second and third keyframes, so X has already arrived at
        // 10 and Y is at 5.
        var p = obj.Transform.LocalPosition;
        Assert.Equal(10f, p.X, 3);
        Assert.Equal(5f, p.Y, 3);
        // Three quarters of the way from white to black leaves 0.25. Both colours are opaque, so
        // alpha stays 1.
        Assert.Equal(0.25f, image.Color.R, 3);
        Assert.Equal(1f, image.Color.A, 3);
        Assert.Equal(1f - (0.75f * 0.75f), sprite.Color.A, 3); // eased in
        Assert.Equal(1f, sprite.Color.R); // alpha alone leaves the tint
    }

    [Fact]
    public void Looping_restarting_and_asking_for_what_is_not_there()
    {
        using var t = new TestEngine();
        t.Frames(1);
        var anim = Grower(t, out var obj);
        Assert.Equal(default, anim.GetCurrentStateInfo(0));
        Assert.Equal(695479900, AnimationController.StringToHash("Show")); // stable across runs and machines

        var spin = anim.AddState("Spin", 0.5f, loop: true).Animate(AnimatedProperty.LocalPosition, AnimationEase.Linear, AnimationKeyframe.Of(0, Vector3.Zero), AnimationKeyframe.Of(0.5f, new Vector3(1, 0, 0)));
        anim.Play(spin.NameHash);
        // 45 frames are 0.75 s, and 0.75 / 0.5 = 1.5.
        t.Frames(45); // 1.5 passes
        // The pose wraps to the middle of the second pass, while the normalized time goes on
        // counting whole passes and reads 1.5.
        Assert.Equal(0.5f, obj.Transform.LocalPosition.X, 3);
        Assert.Equal(1.5f, anim.GetCurrentStateInfo(0).NormalizedTime, 3);

        // An unknown name logs a warning and throws nothing, and the state that was playing stays
        // current.
        anim.Play("Missing");
        Assert.Contains(t.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("not found", StringComparison.Ordinal));
        Assert.Equal(spin.NameHash, anim.GetCurrentStateInfo(0).ShortNameHash);

        // Playing the state that is already current starts it again from zero.
        anim.Play("Spin");
        Assert.Equal(0f, anim.GetCurrentStateInfo(0).NormalizedTime);
        // Unlike the unknown name above, these three mistakes throw: a layer index of 1, a state
        // name already taken and a negative speed. A speed of zero is accepted and holds the pose.
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.GetCurrentStateInfo(1));
        Assert.Throws<ArgumentException>(() => anim.AddState("Spin", 1f));
        Assert.Throws<ArgumentOutOfRangeException>(() => anim.Speed = -1);
    }
}
