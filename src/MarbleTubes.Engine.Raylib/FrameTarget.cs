using System.Diagnostics;
using System.Numerics;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Diagnostics;
using Raylib_cs;
using Color = MarbleTubes.Engine.Graphics.Color;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Where a frame is drawn and how it reaches the window: a render texture the size of the viewport
/// (times the supersampling factor when shapes are triangles), shown fitted into the window, or,
/// when the frame covers the window pixel for pixel, the window's back buffer itself.
///
/// A frame drawn straight into the back buffer saves the copy into the window, a full-window draw
/// per frame (and at start-up a pipeline of its own for the software GL to build). Nothing holds
/// such a frame once it is swapped, so the engine draws the picture once more into the texture,
/// which is kept, before it rests (<see cref="KeepNextFrame"/>).
/// </summary>
internal sealed class FrameTarget : IDisposable
{
    private const int LargestTexture = 4096;
    private const float MipmapAbove = 1.5f;
    private const double RepresentEvery = 1.0;

    private readonly Log _log;
    private RenderTexture2D _target;
    private int _superSample = RaylibBackend.SupersampleFactor;
    private bool _mipmapped;
    private bool _keepNext;
    private bool _reportedResizeFailure;
    private RlColor _background = RlColor.Black;
    private long _lastSwap;
    private int _swappedWidth;
    private int _swappedHeight;
    private bool _swappedFocused;
    private bool _swappedMinimized;

    /// <summary>Loads the shape shader unless <paramref name="triangleShapes"/>; the window must be open.</summary>
    public FrameTarget(bool triangleShapes, Log log)
    {
        _log = log;
        if (triangleShapes)
        {
            return;
        }

        Shapes = ShapeBatch.TryCreate(out var problem);
        if (Shapes is null)
        {
            _log.Warning($"window: the shape shader could not be loaded ({problem}); drawing shapes as triangles at {RaylibBackend.SupersampleFactor}x supersampling");
        }
    }

    /// <summary>The shape shader's batch; null when shapes are triangles.</summary>
    public ShapeBatch? Shapes { get; private set; }

    /// <summary>Render-texture pixels per viewport pixel: 1 with the shape shader.</summary>
    public int Supersample => _superSample;

    public Texture2D Texture => _target.Texture;

    /// <summary>The viewport the texture was made for, in pixels.</summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>The frame being drawn, or else the last one drawn, went straight into the window.</summary>
    public bool Straight { get; private set; }

    /// <summary>And it is drawn but not yet swapped.</summary>
    public bool StraightInBackBuffer { get; private set; }

    /// <summary>False after a frame drawn straight into the window, until one is drawn into the texture.</summary>
    public bool HoldsLastFrame => !Straight;

    public void KeepNextFrame() => _keepNext = true;

    /// <summary>Makes the texture for a viewport of this size; throws <see cref="BackendUnavailableException"/> when the driver cannot.</summary>
    public void Create(int viewportWidth, int viewportHeight)
    {
        // The shape shader smooths edges at the window's own resolution; triangles need the extra pixels.
        var wanted = Shapes is null ? RaylibBackend.SupersampleFactor : 1;
        var factor = wanted;
        while (factor > 1 && Math.Max(viewportWidth, viewportHeight) * factor > LargestTexture)
        {
            factor--;
        }

        for (; factor >= 1; factor--)
        {
            var target = LoadColorTarget(viewportWidth * factor, viewportHeight * factor);
            if (target.Id != 0 && target.Texture.Id != 0)
            {
                // Said once per change of factor, not at every resize of a window that stays large.
                var rougher = factor < wanted && (factor != _superSample || _target.Id == 0);
                _target = target;
                _superSample = factor;
                (Width, Height) = (viewportWidth, viewportHeight);
                if (rougher)
                {
                    _log.Warning($"window: drawing at {factor}x instead of {wanted}x supersampling; edges will look rougher");
                }

                RL.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
                return;
            }

            if (target.Id != 0 || target.Texture.Id != 0)
            {
                RL.UnloadRenderTexture(target);
            }
        }

        throw new BackendUnavailableException($"no display: the graphics driver could not make a {viewportWidth}x{viewportHeight} render texture");
    }

    /// <summary>Remakes the texture for a new viewport size; on failure keeps the old one, says so once, and returns false.</summary>
    public bool TryResize(int viewportWidth, int viewportHeight)
    {
        var old = _target;
        try
        {
            Create(viewportWidth, viewportHeight);
        }
        catch (BackendUnavailableException e)
        {
            if (!_reportedResizeFailure)
            {
                _reportedResizeFailure = true;
                _log.Warning($"window: kept drawing at {Width}x{Height}, shown scaled, because {e.Message}");
            }

            return false;
        }

        RL.UnloadRenderTexture(old);
        _mipmapped = false;
        return true;
    }

    /// <summary>Binds where this frame is drawn: the window's back buffer when it can go straight in, else the texture.</summary>
    public void BeginDraw(Color background, in Letterbox box)
    {
        _background = new RlColor(background.R, background.G, background.B, (byte)255);
        Straight = !_keepNext && CanDrawStraight(box);
        _keepNext = false;
        if (Straight)
        {
            RL.BeginDrawing();
        }
        else
        {
            RL.BeginTextureMode(_target);
        }
    }

    public void EndDraw()
    {
        if (Shapes?.TakeLeanProblem() is { } problem)
        {
            _log.Warning($"window: large frames draw every shape with the full shape program ({problem}), more slowly");
        }

        if (Straight)
        {
            // What raylib still batches goes into the back buffer now, so a capture reads all of it.
            Rlgl.DrawRenderBatchActive();
        }
        else
        {
            RL.EndTextureMode();
        }

        StraightInBackBuffer = Straight;
    }

    /// <summary>Keeps the texture smooth however far the window shrinks it.</summary>
    public void FitFilter(in Letterbox box)
    {
        var renderPerScreen = RL.GetScreenHeight() > 0 ? RL.GetRenderHeight() / (float)RL.GetScreenHeight() : 1f;
        var shrink = box.IsVisible ? _target.Texture.Height / (box.Height * renderPerScreen) : 1f;
        var wantMipmaps = _superSample > 1 && shrink > MipmapAbove;
        if (wantMipmaps)
        {
            // A plain bilinear tap skips texels once the window is well under half the texture size;
            // the mip chain averages them first so edges stay smooth in a small window.
            RL.GenTextureMipmaps(ref _target.Texture);
        }

        if (wantMipmaps != _mipmapped)
        {
            _mipmapped = wantMipmaps;
            RL.SetTextureFilter(_target.Texture, wantMipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        }
    }

    /// <summary>Shows the last drawn frame in the window and swaps; false when there is nothing to show it in.</summary>
    public bool Show(in Letterbox box, bool focused)
    {
        var minimized = RL.IsWindowMinimized();
        _swappedWidth = RL.GetScreenWidth();
        _swappedHeight = RL.GetScreenHeight();
        _swappedFocused = focused;
        _swappedMinimized = minimized;
        _lastSwap = Stopwatch.GetTimestamp();
        if (!box.IsVisible || minimized)
        {
            return false;
        }

        if (Straight)
        {
            // Already in the back buffer, flushed; once swapped there is nothing left to show again.
            if (!StraightInBackBuffer)
            {
                return false;
            }

            RL.SwapScreenBuffer();
            StraightInBackBuffer = false;
            return true;
        }

        RL.BeginDrawing();

        // Only a resize not yet taken up (or a window below the smallest size) leaves margins; they
        // take the frame's own background so the change of shape does not flash.
        RL.ClearBackground(_background);
        var source = new Rectangle(0, 0, _target.Texture.Width, -_target.Texture.Height);
        var dest = new Rectangle(box.X, box.Y, box.Width, box.Height);
        RL.DrawTexturePro(_target.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        RL.SwapScreenBuffer();
        return true;
    }

    /// <summary>
    /// Whether what the window shows should be shown again though nothing was drawn: its size, focus
    /// or minimised state changed since the last swap, or a second passed, for window systems that
    /// lose what was not redrawn after an expose.
    /// </summary>
    public bool IsStale(bool focused) =>
        RL.GetScreenWidth() != _swappedWidth || RL.GetScreenHeight() != _swappedHeight
        || focused != _swappedFocused || RL.IsWindowMinimized() != _swappedMinimized
        || Stopwatch.GetTimestamp() - _lastSwap > (long)(RepresentEvery * Stopwatch.Frequency);

    public void Dispose()
    {
        if (_target.Id != 0)
        {
            RL.UnloadRenderTexture(_target);
        }

        _target = default;
        Shapes?.Dispose();
        Shapes = null;
    }

    /// <summary>
    /// A render texture with a colour buffer alone: raylib's own adds a depth buffer, which flat
    /// drawing never reads, as big as the colour buffer again.
    /// </summary>
    private static unsafe RenderTexture2D LoadColorTarget(int width, int height)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (target.Id == 0)
        {
            return target;
        }

        Rlgl.EnableFramebuffer(target.Id);
        target.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(target.Id, target.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(target.Id))
        {
            Rlgl.DisableFramebuffer();
            RL.UnloadRenderTexture(target);
            return default;
        }

        Rlgl.DisableFramebuffer();
        return target;
    }

    /// <summary>
    /// Whether this frame can go straight into the window: shapes drawn by the shader at 1x, and the
    /// frame covering the window pixel for pixel (no resize pending, no bars).
    /// </summary>
    private bool CanDrawStraight(in Letterbox box)
    {
        if (Shapes is null || _superSample != 1 || RL.IsWindowMinimized())
        {
            return false;
        }

        return box.IsVisible && box.X == 0 && box.Y == 0
            && box.Width == RL.GetScreenWidth() && box.Height == RL.GetScreenHeight()
            && RL.GetRenderWidth() == _target.Texture.Width && RL.GetRenderHeight() == _target.Texture.Height;
    }
}
