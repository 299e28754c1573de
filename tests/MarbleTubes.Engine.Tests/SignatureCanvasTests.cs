/*
 * Tests that SignatureCanvas reduces a drawing to a number that changes when the drawing does.
 * Sign runs a drawing action on a fresh canvas and returns its value, Base is the reference
 * drawing, and each entry in Variants differs from it in one respect. When Base changes, the
 * variants that spell out its calls must change with it, or they would differ for more than the
 * reason they name.
 */
using System.Numerics;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Engine.Tests;

public sealed class SignatureCanvasTests
{
    private static readonly Color Ink = new(0.2f, 0.4f, 0.6f);

    /// <summary>
    /// Begin comes before the drawing and Value is read after it. A new canvas for each call keeps
    /// one signature from leaking into the next.
    /// </summary>
    private static ulong Sign(Action<ICanvas> draw, Color? background = null)
    {
        var c = new SignatureCanvas();
        c.Begin(new NullCanvas(540, 960), background ?? Color.Black);
        draw(c);
        return c.Value;
    }

    private static void Base(ICanvas c)
    {
        c.PushTransform(Matrix3x2.CreateTranslation(10, 20));
        c.FillCircle(new Vector2(1, 2), 3, Ink);
        c.FillRoundedRect(new Rect(0, 0, 50, 20), 4, Ink);
        c.DrawText("Play", new Vector2(5, 5), 18, Ink);
        c.PopTransform();
    }

    /// <summary>
    /// The differences are small on purpose: a circle moves by 0.0001, and the stroked circle keeps
    /// the centre and radius of the filled one. The swapped shapes show that order counts, and the
    /// clip covers the full 540 by 960 canvas, so the clip call itself must count.
    /// </summary>
    public static TheoryData<string, Action<ICanvas>> Variants => new()
    {
        { "a circle moved a hair", c => { c.PushTransform(Matrix3x2.CreateTranslation(10, 20)); c.FillCircle(new Vector2(1.0001f, 2), 3, Ink); c.FillRoundedRect(new Rect(0, 0, 50, 20), 4, Ink); c.DrawText("Play", new Vector2(5, 5), 18, Ink); c.PopTransform(); } },
        { "alpha", c => { c.PushTransform(Matrix3x2.CreateTranslation(10, 20)); c.FillCircle(new Vector2(1, 2), 3, Ink with { A = 0.99f }); c.FillRoundedRect(new Rect(0, 0, 50, 20), 4, Ink); c.DrawText("Play", new Vector2(5, 5), 18, Ink); c.PopTransform(); } },
        { "the transform", c => { c.PushTransform(Matrix3x2.CreateTranslation(10, 21)); c.FillCircle(new Vector2(1, 2), 3, Ink); c.FillRoundedRect(new Rect(0, 0, 50, 20), 4, Ink); c.DrawText("Play", new Vector2(5, 5), 18, Ink); c.PopTransform(); } },
        { "a corner radius", c => { c.PushTransform(Matrix3x2.CreateTranslation(10, 20)); c.FillCircle(new Vector2(1, 2), 3, Ink); c.FillRoundedRect(new Rect(0, 0, 50, 20), 5, Ink); c.DrawText("Play", new Vector2(5, 5), 18, Ink); c.PopTransform(); } },
        { "one letter", c => { c.PushTransform(Matrix3x2.CreateTranslation(10, 20)); c.FillCircle(new Vector2(1, 2), 3, Ink); c.FillRoundedRect(new Rect(0, 0, 50, 20), 4, Ink); c.DrawText("Plax", new Vector2(5, 5), 18, Ink); c.PopTransform(); } },
        { "bold", c => { c.PushTransform(Matrix3x2.CreateTranslation(10, 20)); c.FillCircle(new Vector2(1, 2), 3, Ink); c.FillRoundedRect(new Rect(0, 0, 50, 20), 4, Ink); c.DrawText("Play", new Vector2(5, 5), 18, Ink, FontWeight.Bold); c.PopTransform(); } },
        { "two shapes swapped", c => { c.PushTransform(Matrix3x2.CreateTranslation(10, 20)); c.FillRoundedRect(new Rect(0, 0, 50, 20), 4, Ink); c.FillCircle(new Vector2(1, 2), 3, Ink); c.DrawText("Play", new Vector2(5, 5), 18, Ink); c.PopTransform(); } },
        { "a shape of another kind", c => { c.PushTransform(Matrix3x2.CreateTranslation(10, 20)); c.StrokeCircle(new Vector2(1, 2), 3, 0, Ink); c.FillRoundedRect(new Rect(0, 0, 50, 20), 4, Ink); c.DrawText("Play", new Vector2(5, 5), 18, Ink); c.PopTransform(); } },
        { "one shape more", c => { Base(c); c.Line(Vector2.Zero, Vector2.One, 1, Ink); } },
        { "a clip", c => { c.PushClip(new Rect(0, 0, 540, 960)); Base(c); c.PopClip(); } },
    };

    [Theory]
    [MemberData(nameof(Variants))]
    public void Any_difference_in_what_is_drawn_changes_the_signature(string what, Action<ICanvas> variant)
    {
        // A plain equality assertion would print two numbers. This form names the variant that
        // went unnoticed.
        Assert.True(Sign(Base) != Sign(variant), what);
    }

    [Fact]
    public void The_same_drawing_signs_the_same_and_the_background_counts()
    {
        // Two separate canvases must agree, so the value cannot depend on the instance.
        Assert.Equal(Sign(Base), Sign(Base));
        Assert.NotEqual(Sign(Base), Sign(Base, Color.White));
    }
}
