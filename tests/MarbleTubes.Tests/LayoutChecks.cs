/*
 * Turns the JSON state dump of a running game into rectangles and points, and asserts the layout
 * rules on them. RectOf is the common reader: a four-number array becomes x, y, width and height,
 * and Tubes and Buttons build their lists through it. BoardFits needs a dump with a level in it,
 * while ButtonsInside also works on screens without one. Nothing is kept between calls, so a
 * result describes only the dump it was given.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using MarbleTubes.Engine.Graphics;

namespace MarbleTubes.Tests;

/// <summary>What a dump says about the layout: tube and button rectangles, and the checks every window shape must pass.</summary>
internal static class LayoutChecks
{
    public static Rect Viewport(JsonObject dump) => new(0, 0, (float)dump["viewport"]![0]!, (float)dump["viewport"]![1]!);

    public static List<Rect> Tubes(JsonObject dump) => [.. dump["level"]!["tubes"]!.AsArray().Select(t => RectOf(t!["rect"]!))];

    public static List<(string Name, Rect Rect)> Buttons(JsonObject dump) =>
        [.. dump["buttons"]!.AsArray().Select(b => ((string)b!["name"]!, RectOf(b["rect"]!)))];

    /// <summary>
    /// If several buttons share the name, the last one in the dump is taken; a name that is absent
    /// throws.
    /// </summary>
    public static Rect Button(JsonObject dump, string name) => Buttons(dump).Last(b => b.Name == name).Rect;

    /// <summary>Tubes inside the window and apart; buttons inside the window and off every tube.</summary>
    public static void BoardFits(JsonObject dump, string what)
    {
        var viewport = Viewport(dump);
        var rects = Tubes(dump);
        var buttons = Buttons(dump);
        for (var i = 0; i < rects.Count; i++)
        {
            Assert.True(Inside(rects[i], viewport), $"tube {i} {rects[i]} leaves the window, {what}");
            // Starting at i + 1 compares each pair once and never a tube with itself.
            for (var j = i + 1; j < rects.Count; j++)
            {
                Assert.False(Overlap(rects[i], rects[j]), $"tubes {i} and {j} overlap, {what}");
            }

            foreach (var (name, r) in buttons)
            {
                Assert.False(Overlap(rects[i], r), $"tube {i} overlaps {name}, {what}");
            }
        }

        ButtonsInside(dump, what);
    }

    public static void ButtonsInside(JsonObject dump, string what)
    {
        var viewport = Viewport(dump);
        foreach (var (name, r) in Buttons(dump))
        {
            Assert.True(Inside(r, viewport), $"{name} {r} leaves the window, {what}");
        }
    }

    public static Vector2 LastBall(JsonObject dump, int tube)
    {
        var ball = dump["level"]!["tubes"]![tube]!["ballScreen"]!.AsArray().Last()!.AsArray();
        return new Vector2((float)ball[0]!, (float)ball[1]!);
    }

    public static Rect RectOf(JsonNode n)
    {
        var a = n.AsArray();
        return new Rect((float)a[0]!, (float)a[1]!, (float)a[2]!, (float)a[3]!);
    }

    /// <summary>
    /// Strict comparisons let rectangles touch: spans 0 to 10 and 10 to 20 do not overlap, because
    /// 10 &lt; 10 is false.
    /// </summary>
    public static bool Overlap(Rect a, Rect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    /// <summary>
    /// The 0.01 slack absorbs float rounding, so an edge at -0.005 still counts as inside an outer
    /// edge at 0.
    /// </summary>
    public static bool Inside(Rect r, Rect outer) =>
        r.X >= outer.X - 0.01f && r.Y >= outer.Y - 0.01f && r.Right <= outer.Right + 0.01f && r.Bottom <= outer.Bottom + 0.01f;

    /// <summary>
    /// Clamping the centre into the rectangle gives its nearest point; a centre already inside is
    /// its own nearest point, at distance 0. A circle that only touches does not meet it.
    /// </summary>
    public static bool CircleMeets(Vector2 c, float radius, Rect r)
    {
        var nearest = new Vector2(Math.Clamp(c.X, r.X, r.Right), Math.Clamp(c.Y, r.Y, r.Bottom));
        return Vector2.DistanceSquared(nearest, c) < radius * radius;
    }
}
