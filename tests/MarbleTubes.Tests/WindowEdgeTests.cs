using System.Numerics;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Raylib;
using MarbleTubes.TestSupport;

namespace MarbleTubes.Tests;

/// <summary>
/// Edges as the real window draws them (under Xvfb in CI): white shapes on black, so a pixel's red
/// value is how much of it the shape covers. A soft edge covers a pixel by how far its centre lies
/// inside the outline, ramping from nothing to full over one pixel; staircases of a polygon or of
/// aliased pixels stray from that ramp by far more than the tolerance here.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowEdgeTests(WindowEdgeTests.Window window) : IClassFixture<WindowEdgeTests.Window>
{
    private const int Size = 160;

    public static TheoryData<string> Shapes => ["circle in pixels", "ball in world units", "tube stretched per axis", "triangle wound clockwise", "triangle wound anticlockwise", "arc, the right half of a ring"];

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_shape_shader_ramps_every_edge_over_one_pixel_whatever_the_scale(string shape)
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        var (draw, expected) = Scene(shape);
        var (png, analytic, supersample) = window.Draw(triangles: false, draw);
        Assert.True(analytic, "the shape shader did not load on this GL");
        Assert.Equal(1, supersample);

        var (worst, at, partial) = Compare(png, expected);
        Assert.True(worst <= 0.06, $"{shape}: coverage off by {worst:F2} at {at}");

        // The ramp exists: a hard edge would leave no pixel partly covered.
        Assert.True(partial > 20, $"{shape}: only {partial} pixels partly covered");
    }

    [Fact]
    public void An_open_window_reaches_glfw_for_both_the_event_wait_and_the_mouse_hook()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        Assert.SkipUnless(OperatingSystem.IsLinux(), "only the Linux library keeps GLFW's symbols");
        window.Draw(triangles: false, _ => { });

        // Either failing only costs smoothness (polling at rest, a lost quick tap), so nothing else would notice.
        Assert.True(GlfwEvents.CanWait, "the window rests by polling: GLFW's event wait was not bound");
        Assert.True(GlfwMouseHook.IsInstalled, "the mouse hook was not chained in front of raylib's callback");
    }

    [Fact]
    public void Without_the_shader_shapes_are_triangles_on_a_supersampled_texture_in_the_same_place()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        var (draw, expected) = Scene("ball in world units");
        var (png, analytic, supersample) = window.Draw(triangles: true, draw);
        Assert.False(analytic);
        Assert.Equal(RaylibBackend.SupersampleFactor, supersample);

        // Two by two samples a pixel: coarser steps, but the disc is where it should be.
        var (worst, at, _) = Compare(png, expected);
        Assert.True(worst <= 0.4, $"coverage off by {worst:F2} at {at}");
    }

    [Fact]
    public void A_ring_drawn_over_a_balls_edge_leaves_no_gap_and_text_stays_inside_its_measured_box()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        var centre = new Vector2(60.4f, 60.3f);
        const float R = 40.2f;
        var textAt = new Vector2(20.5f, 118.25f);
        Vector2 measured = default;
        var (png, _, _) = window.Draw(triangles: false, c =>
        {
            c.FillCircle(centre, R, Color.White);
            c.StrokeCircle(centre, R, 3f, Color.White);
            c.DrawText("Hg 300", textAt, 24f, Color.White);
            measured = c.MeasureText("Hg 300", 24f);
        });

        // Where the ball's soft edge and the ring's inner edge meet, both cover: nothing darker shows.
        for (var y = 0; y < 110; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), centre);
                if (d < R + 1f)
                {
                    Assert.True(png[x, y].R >= 250, $"gap at {x},{y} ({d - R:F2} px from the edge): {png[x, y].R}");
                }
            }
        }

        var lit = 0;
        for (var y = 112; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (png[x, y].R > 8)
                {
                    lit++;
                    var inside = x + 1 >= textAt.X && x <= textAt.X + measured.X + 1 && y + 1 >= textAt.Y && y <= textAt.Y + measured.Y + 1;
                    Assert.True(inside, $"text pixel at {x},{y} outside the measured {measured} at {textAt}");
                }
            }
        }

        Assert.True(lit > 100, $"the text drew only {lit} pixels");
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Text_covers_only_its_glyphs_with_either_drawing_path_and_either_face(bool triangles, bool builtInFont)
    {
        // The atlases keep coverage alone while raylib's own text drawing and its built-in face need
        // white plus alpha: a face handed to the wrong reader draws solid boxes instead of letters.
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        var textAt = new Vector2(10f, 60f);
        Vector2 measured = default;
        var (png, _, _) = window.Draw(triangles, c =>
        {
            c.FillRect(new Rect(0, 0, Size, Size), new Color(0f, 0f, 1f));
            c.DrawText("Hg 300", textAt, 32f, Color.White);
            measured = c.MeasureText("Hg 300", 32f);
        }, builtInFont);

        int lit = 0, full = 0;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // White over blue never takes blue away; a box's empty texels would.
                Assert.True(png[x, y].B >= 250, $"{x},{y} darkened to {png[x, y]}");
                lit += png[x, y].R > 8 ? 1 : 0;
                full += png[x, y].R >= 250 ? 1 : 0;
            }
        }

        var box = measured.X * measured.Y;
        Assert.True(lit > 100, $"the text drew only {lit} pixels");
        Assert.True(full < box * 0.6f, $"{full} of the text box's {box:F0} pixels are solid white: boxes, not letters");
    }

    [Fact]
    public void A_clip_cuts_shapes_at_its_rectangle_and_what_follows_it_draws_everywhere()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");
        var (png, _, _) = window.Draw(triangles: false, c =>
        {
            c.PushClip(new Rect(40, 40, 50, 30));
            c.FillCircle(new Vector2(65, 55), 60f, Color.White);
            c.PopClip();
            c.FillRect(new Rect(120, 120, 20, 20), Color.White);
        });

        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var inClip = x is >= 40 and < 90 && y is >= 40 and < 70;
                var inRect = x is >= 120 and < 140 && y is >= 120 and < 140;
                Assert.True(png[x, y].R == (inClip || inRect ? 255 : 0), $"{x},{y}: {png[x, y].R}");
            }
        }
    }

    [Fact]
    public void Two_triangles_making_one_square_show_no_seam_along_their_shared_edge()
    {
        Assert.SkipUnless(AppProcess.HasDisplay, "no display (DISPLAY is unset and Xvfb is not installed); install xvfb to include the window test");

        // As confetti draws a tilted piece: two triangles over one diagonal, under a rotation.
        var (png, _, _) = window.Draw(triangles: false, c =>
        {
            c.PushTransform(Matrix3x2.CreateRotation(0.4f) * Matrix3x2.CreateTranslation(80.3f, 80.1f));
            var (a, b, d, e) = (new Vector2(-40, -40), new Vector2(40, -40), new Vector2(40, 40), new Vector2(-40, 40));
            c.FillTriangle(a, b, d, Color.White);
            c.FillTriangle(a, d, e, Color.White);
            c.PopTransform();
        });

        Assert.True(Matrix3x2.Invert(Matrix3x2.CreateRotation(0.4f) * Matrix3x2.CreateTranslation(80.3f, 80.1f), out var toSquare));
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var q = Vector2.Abs(Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), toSquare));
                if (MathF.Max(q.X, q.Y) < 39f)
                {
                    Assert.True(png[x, y].R >= 254, $"seam at {x},{y}: {png[x, y].R}");
                }
            }
        }
    }

    /// <summary>What to draw, and the coverage each pixel centre should get (NaN where no simple rule holds).</summary>
    private static (Action<ICanvas> Draw, Func<Vector2, double> Expected) Scene(string shape)
    {
        switch (shape)
        {
            case "circle in pixels":
                {
                    var c = new Vector2(80.3f, 79.6f);
                    const float R = 50.2f;
                    return (canvas => canvas.FillCircle(c, R, Color.White), p => Ramp(Vector2.Distance(p, c) - R));
                }

            case "ball in world units":
                {
                    // As sprites draw: a ball of radius 0.83 units under a transform of 60 pixels a unit.
                    var c = new Vector2(80.5f, 80.2f);
                    return (
                        canvas =>
                        {
                            canvas.PushTransform(Matrix3x2.CreateScale(60f) * Matrix3x2.CreateTranslation(c));
                            canvas.FillCircle(Vector2.Zero, 0.83f, Color.White);
                            canvas.PopTransform();
                        },
                        p => Ramp(Vector2.Distance(p, c) - (0.83f * 60f)));
                }

            case "triangle wound clockwise":
            case "triangle wound anticlockwise":
                {
                    Vector2[] t = [new(20.3f, 30.1f), new(140.6f, 50.7f), new(60.2f, 140.4f)];
                    if (shape.EndsWith("anticlockwise", StringComparison.Ordinal))
                    {
                        (t[1], t[2]) = (t[2], t[1]);
                    }

                    return (
                        canvas => canvas.FillTriangle(t[0], t[1], t[2], Color.White),
                        p =>
                        {
                            // Away from the corners, the nearest edge alone decides: distance along its outward normal.
                            if (t.Any(v => Vector2.Distance(v, p) < 4f))
                            {
                                return double.NaN;
                            }

                            var centroid = (t[0] + t[1] + t[2]) / 3f;
                            var outside = float.MinValue;
                            for (var i = 0; i < 3; i++)
                            {
                                var (a, b) = (t[i], t[(i + 1) % 3]);
                                var n = Vector2.Normalize(new Vector2(b.Y - a.Y, a.X - b.X));
                                n = Vector2.Dot(centroid - a, n) > 0 ? -n : n;
                                outside = MathF.Max(outside, Vector2.Dot(p - a, n));
                            }

                            return Ramp(outside);
                        }
                    );
                }

            case "arc, the right half of a ring":
                {
                    var c = new Vector2(70.4f, 80.3f);
                    return (
                        canvas => canvas.StrokeArc(c, 50f, -90f, 90f, 6f, Color.White),
                        p =>
                        {
                            // Cut square at the top and bottom: there, only the side of the cut line counts.
                            var d = p - c;
                            if (MathF.Abs(d.X) < 2f)
                            {
                                return double.NaN;
                            }

                            return d.X < 0 ? 0 : Ramp(MathF.Abs(d.Length() - 50f) - 3f);
                        }
                    );
                }

            default:
                {
                    // A tube body two units square, stretched to 120 by 50 pixels: each straight edge
                    // must still ramp over one pixel of the screen, not over one unit's share of it.
                    var c = new Vector2(80.25f, 80.5f);
                    var half = new Vector2(60f, 25f);
                    return (
                        canvas =>
                        {
                            canvas.PushTransform(Matrix3x2.CreateScale(half) * Matrix3x2.CreateTranslation(c));
                            canvas.FillRoundedRect(new Rect(-1, -1, 2, 2), 0.3f, Color.White);
                            canvas.PopTransform();
                        },
                        p =>
                        {
                            var q = Vector2.Abs(p - c) - half;
                            var nearCorner = MathF.Abs(p.X - c.X) > half.X - 20f && MathF.Abs(p.Y - c.Y) > half.Y - 10f;
                            return nearCorner ? double.NaN : Ramp(MathF.Max(q.X, q.Y));
                        }
                    );
                }
        }
    }

    private static double Ramp(float distanceOutside) => Math.Clamp(0.5 - distanceOutside, 0, 1);

    private static (double Worst, string At, int Partial) Compare(Png png, Func<Vector2, double> expected)
    {
        var worst = 0.0;
        var at = "";
        var partial = 0;
        for (var y = 0; y < png.Height; y++)
        {
            for (var x = 0; x < png.Width; x++)
            {
                var want = expected(new Vector2(x + 0.5f, y + 0.5f));
                if (double.IsNaN(want))
                {
                    continue;
                }

                var got = png[x, y].R / 255.0;
                partial += got is > 0.02 and < 0.98 ? 1 : 0;
                if (Math.Abs(got - want) > worst)
                {
                    worst = Math.Abs(got - want);
                    at = $"{x},{y} (got {got:F2}, want {want:F2})";
                }
            }
        }

        return (worst, at, partial);
    }

    /// <summary>
    /// One hidden window for all the pictures, opened again only to switch between the shader and
    /// the triangles. A loaded virtual display now and then refuses new connections for a moment
    /// after a window closed, whatever was drawn in it; so opening retries, and is done rarely.
    /// </summary>
    public sealed class Window : IDisposable
    {
        private readonly TempFolder _dir = new();
        private readonly Log _log = new() { ToConsole = false };
        private RaylibBackend? _backend;
        private bool _triangles;
        private bool _builtInFont;

        public (Png Png, bool Analytic, int Supersample) Draw(bool triangles, Action<ICanvas> draw, bool builtInFont = false)
        {
            if (_backend is null || _triangles != triangles || _builtInFont != builtInFont)
            {
                _backend?.Dispose();
                _backend = Open(triangles, builtInFont);
                _triangles = triangles;
                _builtInFont = builtInFont;
            }

            draw(_backend.BeginDraw(Color.Black));
            _backend.EndDraw();
            var file = _dir.File($"frame-{Guid.NewGuid():N}.png");
            Assert.True(_backend.CaptureFrame(file, out var error), error);
            return (Png.Read(file), _backend.AnalyticEdges, _backend.Supersample);
        }

        public void Dispose()
        {
            _backend?.Dispose();
            _log.Dispose();
            _dir.Dispose();
        }

        private RaylibBackend Open(bool triangles, bool builtInFont)
        {
            // Bytes that are no font face make the window fall back to raylib's built-in one.
            byte[]? font = builtInFont ? [1, 2, 3, 4] : null;
            for (var attempt = 1; ; attempt++)
            {
                var backend = new RaylibBackend();
                try
                {
                    backend.Open(new BackendOptions { Title = "edges", ViewportWidth = Size, ViewportHeight = Size, Hidden = true, VSync = false, TriangleShapes = triangles, RegularFont = font }, _log);
                    return backend;
                }
                catch (BackendUnavailableException) when (attempt < 8)
                {
                    backend.Dispose();
                    Thread.Sleep(500);
                }
            }
        }
    }
}
