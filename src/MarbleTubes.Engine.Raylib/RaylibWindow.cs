using System.Diagnostics;
using MarbleTubes.Engine.Backend;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// The native window: where it opens, the smallest size it takes, the viewport the game is laid out
/// for, and when a new window size is taken up. A resize is taken up once the size holds still for
/// a moment (or every quarter second while a drag goes on), so a drag does not remake the render
/// texture each frame. A minimised window is not visible and keeps the last viewport.
/// </summary>
internal sealed class RaylibWindow
{
    private const double ResizeSettleSeconds = 0.1;
    private const double ResizeLagSeconds = 0.25;
    private const double FirstSizeWaitSeconds = 0.25;

    // Below this the title, the game bar and a row of tubes no longer fit; window managers enforce it,
    // and without one a smaller window shows the game shrunk to fit rather than laid out to nothing.
    private const int MinWindowSide = 360;

    private readonly BackendOptions _options;
    private readonly int _minWidth;
    private readonly int _minHeight;
    private ViewportSize _viewport;
    private bool _visible = true;
    private ViewportSize _seen;
    private long _seenSince;
    private long _behindSince;
    private ViewportSize _refused;
    private int _placeX;
    private int _placeY;
    private int _placeWidth;
    private int _placeHeight;

    /// <summary>Opens the window, hidden until <see cref="Place"/>; throws <see cref="BackendUnavailableException"/> when it cannot.</summary>
    public RaylibWindow(BackendOptions options)
    {
        _options = options;
        _viewport = new ViewportSize(options.ViewportWidth, options.ViewportHeight);

        // A size asked for below the usual smallest is still allowed (it was asked for), but no smaller.
        _minWidth = Math.Min(MinWindowSide, options.ViewportWidth);
        _minHeight = Math.Min(MinWindowSide, options.ViewportHeight);

        // Always start hidden: the monitor is only known once the window exists, and resizing a
        // visible window right after it appears makes it jump.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Raylib 5.5 handles HighDpiWindow soundly only on macOS (points for the window and mouse,
        // pixels for the framebuffer). Elsewhere it still misplaces the viewport after moves between
        // monitors, and the letterbox already scales, so the system's scaling is the safer blur.
        if (OperatingSystem.IsMacOS())
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(options.ViewportWidth, options.ViewportHeight, options.Title);

        // DisplayProbe catches the failures we know of (raylib would crash inside InitWindow); this
        // is for the ones we do not.
        if (!RL.IsWindowReady())
        {
            throw new BackendUnavailableException("no display: the window could not be opened (run with --headless to play without one)");
        }

        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(0);
        SetIcons(options.Icons);
    }

    // GLFW copies the pixels during the call, so they need to stay put only until it returns.
    private static unsafe void SetIcons(IReadOnlyList<IconImage> icons)
    {
        if (icons.Count == 0)
        {
            return;
        }

        var handles = new System.Runtime.InteropServices.GCHandle[icons.Count];
        var images = new Image[icons.Count];
        try
        {
            for (var i = 0; i < icons.Count; i++)
            {
                if (icons[i].Rgba.Length != icons[i].Size * icons[i].Size * 4)
                {
                    throw new ArgumentException($"icon {i} holds {icons[i].Rgba.Length} bytes, not {icons[i].Size}² RGBA pixels", nameof(icons));
                }

                handles[i] = System.Runtime.InteropServices.GCHandle.Alloc(icons[i].Rgba, System.Runtime.InteropServices.GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)handles[i].AddrOfPinnedObject(),
                    Width = icons[i].Size,
                    Height = icons[i].Size,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }

            if (images.Length == 1)
            {
                RL.SetWindowIcon(images[0]);
            }
            else
            {
                fixed (Image* all = images)
                {
                    RL.SetWindowIcons(all, images.Length);
                }
            }
        }
        finally
        {
            foreach (var handle in handles)
            {
                if (handle.IsAllocated)
                {
                    handle.Free();
                }
            }
        }
    }

    /// <summary>The window's framebuffer in pixels as last taken up, and the monitor's content scale.</summary>
    public ViewportSize Viewport => _viewport;

    /// <summary>False while the window has no area (minimised).</summary>
    public bool IsVisible => _visible;

    /// <summary>The size the window asks for, once it is taken up.</summary>
    public ViewportSize Seen => _seen;

    public WindowPlacement? Placement => _placeWidth > 0 && _placeHeight > 0
        ? new WindowPlacement(_placeX, _placeY, _placeWidth, _placeHeight)
        : null;

    /// <summary>Where the drawn frame sits in the window now.</summary>
    public Letterbox CurrentLetterbox =>
        Letterbox.Fit(_viewport.Width, _viewport.Height, RL.GetScreenWidth(), RL.GetScreenHeight());

    /// <summary>Framebuffer pixels per window screen unit, across and down (1 unless the screen is high-density).</summary>
    public static (float X, float Y) PixelsPerScreenUnit()
    {
        var (sw, sh) = (RL.GetScreenWidth(), RL.GetScreenHeight());
        var (rw, rh) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        return (sw > 0 && rw > 0 ? rw / (float)sw : 1f, sh > 0 && rh > 0 ? rh / (float)sh : 1f);
    }

    /// <summary>Sets the smallest size, puts the window where it goes and shows it; the viewport is then the window's.</summary>
    public void Place()
    {
        RL.SetWindowMinSize(_minWidth, _minHeight);
        var (x, y, w, h) = ChoosePlacement();
        var opened = PixelsPerScreenUnit();
        RL.SetWindowSize(w, h);
        RL.SetWindowPosition(x, y);
        if (!_options.Hidden)
        {
            RL.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        if (w != _options.ViewportWidth || h != _options.ViewportHeight)
        {
            AwaitFramebuffer(opened);
        }

        _viewport = _seen = SeenViewport() ?? _viewport;
    }

    /// <summary>Asks the window system for a framebuffer of this many pixels.</summary>
    public static void RequestSize(int width, int height)
    {
        // The game speaks pixels, the window system screen units; they differ on a high-density screen.
        var (perX, perY) = PixelsPerScreenUnit();
        RL.SetWindowSize(Math.Max(1, (int)MathF.Round(width / perX)), Math.Max(1, (int)MathF.Round(height / perY)));
    }

    /// <summary>Notes the window's size after a poll; a new size starts the wait before it is taken up.</summary>
    public void NoteSize()
    {
        if (SeenViewport() is not { } seen)
        {
            _visible = false;
            return;
        }

        _visible = true;
        if (seen == _seen)
        {
            return;
        }

        var now = Stopwatch.GetTimestamp();
        _seen = seen;
        _seenSince = now;
        if (_behindSince == 0)
        {
            _behindSince = now;
        }
    }

    /// <summary>Seconds until the window's new size should be taken up (0: now); infinite when there is none, or nothing to show it in.</summary>
    public double ResizeDueIn(long now)
    {
        if (!_visible || _seen == _viewport || _seen == _refused)
        {
            return double.PositiveInfinity;
        }

        // Only the content scale moved (the window went to another monitor): nothing to remake.
        if (_seen.Width == _viewport.Width && _seen.Height == _viewport.Height)
        {
            return 0;
        }

        var settled = _seenSince + (long)(ResizeSettleSeconds * Stopwatch.Frequency);
        var lagging = _behindSince + (long)(ResizeLagSeconds * Stopwatch.Frequency);
        return Math.Max(0, (Math.Min(settled, lagging) - now) / (double)Stopwatch.Frequency);
    }

    /// <summary>The game is laid out for <paramref name="size"/> from now on.</summary>
    public void TakeUp(ViewportSize size)
    {
        _behindSince = 0;
        _viewport = size;
    }

    /// <summary>The frame could not be made at <paramref name="size"/>: not tried again until the window changes size once more.</summary>
    public void Refuse(ViewportSize size)
    {
        _behindSince = 0;
        _refused = size;
    }

    public void RememberPlacement()
    {
        if (RL.IsWindowMinimized())
        {
            return;
        }

        var w = RL.GetScreenWidth();
        var h = RL.GetScreenHeight();
        if (w <= 0 || h <= 0)
        {
            return;
        }

        var position = RL.GetWindowPosition();
        _placeX = (int)position.X;
        _placeY = (int)position.Y;
        _placeWidth = w;
        _placeHeight = h;
    }

    /// <summary>
    /// Raylib takes the new window size at once but learns the framebuffer's only from the window
    /// system's answer, which some systems send later; the first frame should be laid out for the
    /// window the player sees, not the one first created. The answer is in once pixels per screen
    /// unit are back to what they were.
    /// </summary>
    private static void AwaitFramebuffer((float X, float Y) opened)
    {
        var until = Stopwatch.GetTimestamp() + (long)(FirstSizeWaitSeconds * Stopwatch.Frequency);
        while (true)
        {
            var (x, y) = PixelsPerScreenUnit();
            if ((MathF.Abs(x - opened.X) < 0.01f && MathF.Abs(y - opened.Y) < 0.01f) || Stopwatch.GetTimestamp() > until)
            {
                return;
            }

            RL.PollInputEvents();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The remembered placement when the player can still use it, else the size asked for, centred.
    /// A size the monitor cannot hold is still asked for: a window manager fits it to the screen, and
    /// the viewport follows what the window is given (without one, as on a virtual display, the
    /// window and its screenshots keep the size asked for).
    /// </summary>
    private (int X, int Y, int Width, int Height) ChoosePlacement()
    {
        if (_options.Placement is { } p && p.Width >= _minWidth && p.Height >= _minHeight && TitleBarOnScreen(p))
        {
            return (p.X, p.Y, p.Width, p.Height);
        }

        var monitor = RL.GetCurrentMonitor();
        var monitorW = RL.GetMonitorWidth(monitor);
        var monitorH = RL.GetMonitorHeight(monitor);
        var origin = RL.GetMonitorPosition(monitor);
        var (w, h) = (_options.ViewportWidth, _options.ViewportHeight);
        return ((int)origin.X + Math.Max(0, (monitorW - w) / 2), (int)origin.Y + Math.Max(0, (monitorH - h) / 2), w, h);
    }

    /// <summary>A remembered placement is only used if the player can still grab the window: the
    /// middle of its top edge must lie on some monitor (monitors get unplugged between runs).</summary>
    private static bool TitleBarOnScreen(WindowPlacement p)
    {
        var grabX = p.X + (p.Width / 2f);
        var grabY = p.Y + 8f;
        var count = RL.GetMonitorCount();
        for (var m = 0; m < count; m++)
        {
            var origin = RL.GetMonitorPosition(m);
            var w = RL.GetMonitorWidth(m);
            var h = RL.GetMonitorHeight(m);
            if (grabX >= origin.X && grabX < origin.X + w && grabY >= origin.Y && grabY < origin.Y + h)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The viewport the window asks for now: its framebuffer in pixels, no smaller than the smallest
    /// window, and the monitor's content scale; null while it has no area (minimised).
    /// </summary>
    private ViewportSize? SeenViewport()
    {
        var (rw, rh) = (RL.GetRenderWidth(), RL.GetRenderHeight());
        if (RL.IsWindowMinimized() || rw <= 0 || rh <= 0 || RL.GetScreenWidth() <= 0 || RL.GetScreenHeight() <= 0)
        {
            return null;
        }

        var (perX, perY) = PixelsPerScreenUnit();
        var dpi = RL.GetWindowScaleDPI();
        var scale = float.IsFinite(dpi.X) && dpi.X > 0 ? dpi.X : 1f;
        return new ViewportSize(
            Math.Max(rw, (int)MathF.Ceiling(_minWidth * perX)),
            Math.Max(rh, (int)MathF.Ceiling(_minHeight * perY)),
            scale);
    }
}
