using System.Numerics;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace MarbleTubes.BareRaylib;

/// <summary>How the bare window is opened; the benchmark passes what the game's window had.</summary>
public sealed record BareWindowOptions
{
    public int WindowWidth { get; init; } = 540;
    public int WindowHeight { get; init; } = 960;
    public int ViewportWidth { get; init; } = 540;
    public int ViewportHeight { get; init; } = 960;
    public int Supersample { get; init; } = 2;
    public bool Hidden { get; init; }
    public bool VSync { get; init; }

    /// <summary>A TrueType file for the text; null draws with raylib's built-in font.</summary>
    public string? FontPath { get; init; }

    /// <summary>
    /// Rebuild the render texture's mip chain every frame and sample it trilinearly, as the game's
    /// window does when the window is under two thirds of the texture's size. Off for the floor; on
    /// only to show what that step costs.
    /// </summary>
    public bool MipmapEveryFrame { get; init; }

    /// <summary>
    /// Draw straight into the window at its own resolution, with no render texture in between: the
    /// plainest way a raylib program draws. The recorded frame must then be in window pixels.
    /// </summary>
    public bool Direct { get; init; }

    /// <summary>The size glyphs are rasterised at; the game's atlas uses the same.</summary>
    public int FontSize { get; init; } = 128;
}

/// <summary>
/// The plain raylib way of drawing what the game draws: the recorded shapes through raylib's own
/// shape and text calls into a render texture of the game's size and supersampling, then that
/// texture letterboxed into the window and EndDrawing; or, <see cref="BareWindowOptions.Direct"/>,
/// straight into the window. Nothing of the game or its engine is here.
/// </summary>
public sealed unsafe class BareRenderer : IDisposable
{
    private static readonly Color BarColor = new(10, 10, 16, 255);

    private readonly BareWindowOptions _options;
    private RenderTexture2D _target;
    private Font _font;
    private bool _ownsFont;
    private bool _open;
    private bool _trilinear;
    private byte[][] _utf8 = [];
    private BareFrame? _encodedFor;

    public BareRenderer(BareWindowOptions options, IEnumerable<int> extraCodepoints)
    {
        _options = options;
        var flags = ConfigFlags.ResizableWindow;
        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(flags);
        RL.InitWindow(options.WindowWidth, options.WindowHeight, "bare raylib");
        if (!RL.IsWindowReady())
        {
            throw new InvalidOperationException("the bare window could not be opened");
        }

        _open = true;
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        if (!options.Direct)
        {
            _target = RL.LoadRenderTexture(options.ViewportWidth * options.Supersample, options.ViewportHeight * options.Supersample);
            RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        }

        _font = RL.GetFontDefault();
        if (options.FontPath is { } path && File.Exists(path))
        {
            var codepoints = Enumerable.Range(32, 95).Concat(extraCodepoints.Where(c => c > 126)).Distinct().ToArray();
            fixed (int* cps = codepoints)
            {
                var bytes = Encoding.UTF8.GetBytes(path + "\0");
                fixed (byte* p = bytes)
                {
                    var font = RL.LoadFontEx((sbyte*)p, options.FontSize, cps, codepoints.Length);
                    if (RL.IsFontValid(font))
                    {
                        _font = font;
                        _ownsFont = true;

                        // Big glyphs drawn small need the mip chain, as the game's atlas has.
                        RL.GenTextureMipmaps(ref _font.Texture);
                        RL.SetTextureFilter(_font.Texture, TextureFilter.Trilinear);
                    }
                }
            }
        }
    }

    public string FontName => _ownsFont ? Path.GetFileName(_options.FontPath!) : "raylib's built-in font";

    /// <summary>Draws the frame into the render texture.</summary>
    public void Draw(BareFrame frame)
    {
        Encode(frame);
        if (_options.Direct)
        {
            RL.BeginDrawing();
        }
        else
        {
            RL.BeginTextureMode(_target);
        }

        RL.ClearBackground(ToColor(frame.Background));
        Rlgl.DisableBackfaceCulling();

        // Straight alpha into a render texture needs its own factor for the alpha channel, or every
        // translucent shape leaves the texture itself translucent.
        Rlgl.SetBlendFactorsSeparate(Rlgl.SRC_ALPHA, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        var shapes = frame.Shapes;
        var clipped = false;
        for (var i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var c0 = ToColor(s.Color0);
            switch (s.Kind)
            {
                case ShapeKind.Rect:
                    RL.DrawRectangleRec(new Rectangle(s.P0, s.P1), c0);
                    break;
                case ShapeKind.RectGradient:
                    var c1 = ToColor(s.Color1);
                    RL.DrawRectangleGradientEx(new Rectangle(s.P0, s.P1), c0, c1, c1, c0);
                    break;
                case ShapeKind.RoundedRect:
                case ShapeKind.RoundedRectGradient:
                    RL.DrawRectangleRounded(new Rectangle(s.P0, s.P1), s.A, s.Segments, c0);
                    break;
                case ShapeKind.RoundedRectLines:
                    RL.DrawRectangleRoundedLinesEx(new Rectangle(s.P0, s.P1), s.A, s.Segments, s.B, c0);
                    break;
                case ShapeKind.Circle:
                case ShapeKind.CircleGradient:
                    RL.DrawCircleSector(s.P0, s.A, 0, 360, s.Segments, c0);
                    break;
                case ShapeKind.Ring:
                    RL.DrawRing(s.P0, s.A, s.B, s.C, s.D, s.Segments, c0);
                    break;
                case ShapeKind.Triangle:
                    RL.DrawTriangle(s.P0, s.P1, s.P2, c0);
                    break;
                case ShapeKind.Line:
                    RL.DrawLineEx(s.P0, s.P1, s.B, c0);
                    break;
                case ShapeKind.Text:
                    fixed (byte* p = _utf8[i])
                    {
                        RL.DrawTextEx(_font, (sbyte*)p, s.P0, s.A, s.B, c0);
                    }

                    break;
                case ShapeKind.Clip:
                    if (clipped)
                    {
                        RL.EndScissorMode();
                    }

                    RL.BeginScissorMode((int)s.P0.X, (int)s.P0.Y, (int)s.P1.X, (int)s.P1.Y);
                    clipped = true;
                    break;
                case ShapeKind.ClipEnd:
                    RL.EndScissorMode();
                    clipped = false;
                    break;
            }
        }

        if (clipped)
        {
            RL.EndScissorMode();
        }

        RL.EndBlendMode();
        if (_options.Direct)
        {
            return;
        }

        RL.EndTextureMode();
        if (_options.MipmapEveryFrame)
        {
            RL.GenTextureMipmaps(ref _target.Texture);
            if (!_trilinear)
            {
                _trilinear = true;
                RL.SetTextureFilter(_target.Texture, TextureFilter.Trilinear);
            }
        }
    }

    /// <summary>Letterboxes the render texture into the window (unless drawing directly) and ends the frame the plain way.</summary>
    public void Present()
    {
        if (_options.Direct)
        {
            RL.EndDrawing();
            return;
        }

        var sw = (float)RL.GetScreenWidth();
        var sh = (float)RL.GetScreenHeight();
        var scale = MathF.Min(sw / _options.ViewportWidth, sh / _options.ViewportHeight);
        var w = MathF.Max(1, MathF.Round(_options.ViewportWidth * scale));
        var h = MathF.Max(1, MathF.Round(_options.ViewportHeight * scale));
        RL.BeginDrawing();
        RL.ClearBackground(BarColor);
        RL.DrawTexturePro(
            _target.Texture,
            new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height),
            new Rectangle(MathF.Floor((sw - w) * 0.5f), MathF.Floor((sh - h) * 0.5f), w, h),
            Vector2.Zero,
            0f,
            Color.White);
        RL.EndDrawing();
    }

    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        if (_ownsFont)
        {
            RL.UnloadFont(_font);
        }

        if (!_options.Direct)
        {
            RL.UnloadRenderTexture(_target);
        }

        RL.CloseWindow();
    }

    /// <summary>Text goes to raylib as UTF-8 made once per frame layout, as any careful program would.</summary>
    private void Encode(BareFrame frame)
    {
        if (ReferenceEquals(frame, _encodedFor))
        {
            return;
        }

        _encodedFor = frame;
        _utf8 = new byte[frame.Shapes.Count][];
        for (var i = 0; i < frame.Shapes.Count; i++)
        {
            _utf8[i] = Encoding.UTF8.GetBytes((frame.Shapes[i].Text ?? "") + "\0");
        }
    }

    private static Color ToColor(uint rgba) =>
        new((int)(rgba >> 24), (int)((rgba >> 16) & 0xFF), (int)((rgba >> 8) & 0xFF), (int)(rgba & 0xFF));
}
