/*
 * Checks when the engine skips drawing a picture that has not changed, and how long it rests
 * instead. Scene builds a small world on KeepingBackend, which counts presented frames and records
 * each requested rest without sleeping, so the tests run fast and compare exact counts. Scene's
 * constructor already draws one frame, so the counts start at one present and no rests. A test
 * then makes a change or starts a wait, steps frames and reads the backend's counters.
 */
using System.Collections;
using System.Numerics;
using MarbleTubes.Engine.Audio;
using MarbleTubes.Engine.Backend;
using MarbleTubes.Engine.Core;
using MarbleTubes.Engine.Diagnostics;
using MarbleTubes.Engine.Graphics;
using MarbleTubes.Engine.Input;
using MarbleTubes.Engine.Time;

namespace MarbleTubes.Engine.Tests;

/// <summary>A backend that keeps its last frame (as the window does), so frames that change nothing are not drawn.</summary>
public sealed class RestTests
{
    /// <summary>
    /// The step BeginFrame reports for a frame, however long the rest before it was asked to be.
    /// RestCap is the longest rest expected when nothing is due sooner.
    /// </summary>
    private const double Frame = 1.0 / 60.0;
    private const double RestCap = 1.0 / 15.0;

    /// <summary>The headless backend's fixed step, plus the window's ability to keep a frame; it records instead of waiting.</summary>
    public sealed class KeepingBackend : IBackend
    {
        private readonly NullCanvas _canvas = new(540, 960);

        public int Presents { get; private set; }
        public List<double> Rests { get; } = [];
        /// <summary>
        /// A field and not a property, because Interlocked.Increment needs a reference to it.
        /// </summary>
        public int Wakes;
        /// <summary>
        /// The check handed over with the latest rest, null until the first one. Tests call it
        /// themselves, as a sleeping backend would.
        /// </summary>
        public Func<bool>? WakeEarly { get; private set; }

        public string Name => "keeping";
        public bool HasWindow => false;
        public IAudioOutput Audio { get; } = new SilentAudioOutput();
        public ViewportSize Viewport { get; set; } = new(540, 960);
        public bool IsVisible { get; set; } = true;
        public WindowPlacement? Placement => null;
        public ICanvas? ChangeProbe => _canvas;

        /// <summary>When set, a frame drawn without being asked to keep it is not held, as a window's drawn straight into it.</summary>
        public bool DrawsStraight { get; set; }

        public int Kept { get; private set; }

        public bool HoldsLastFrame { get; private set; } = true;

        private bool _keepNext;

        public void KeepNextFrame() => _keepNext = true;

        public void Open(BackendOptions options, Log log)
        {
        }

        public bool PollEvents(InputQueue input) => true;

        public double BeginFrame() => Frame;

        public ICanvas BeginDraw(Color background)
        {
            // Uses the request before clearing it, so one KeepNextFrame call covers one frame.
            // With DrawsStraight off a frame is held whether or not that was asked for.
            HoldsLastFrame = !DrawsStraight || _keepNext;
            Kept += _keepNext ? 1 : 0;
            _keepNext = false;
            _canvas.Reset();
            return _canvas;
        }

        public void EndDraw()
        {
        }

        public bool CaptureFrame(string path, out string? error)
        {
            error = null;
            return true;
        }

        public void Present(int targetFrameRate) => Presents++;

        public void Rest(double seconds, Func<bool> wakeEarly)
        {
            Rests.Add(seconds);
            WakeEarly = wakeEarly;
        }

        /// <summary>
        /// Called on the thread that posts the work, hence the atomic increment.
        /// </summary>
        public void Wake() => Interlocked.Increment(ref Wakes);

        public void Dispose()
        {
        }
    }

    private sealed class Dot() : Sprite("Dot")
    {
        public override void Draw(ICanvas canvas, Color tint) => canvas.FillCircle(Vector2.Zero, 0.5f, tint);
    }

    /// <summary>
    /// Gives the scene a component to start routines on; Ping does nothing and serves as a target
    /// for Invoke, which finds it by name.
    /// </summary>
    public sealed class Host : Component
    {
        public void Ping()
        {
        }
    }

    /// <summary>
    /// An engine with a camera, one dot and a host, past its first frame. Dot and Host are filled
    /// in by the registered scene builder, so they are set once the constructor returns.
    /// </summary>
    public sealed class Scene : IDisposable
    {
        public Scene()
        {
            Engine = new GameEngine(Backend, new EngineOptions { Log = new Log { ToConsole = false }, WriteLogFile = false, RandomSeed = 1 });
            Engine.Scenes.Register("S", e =>
            {
                e.CreateObject("Camera").AddComponent<Camera>();
                Dot = e.CreateObject("Dot").AddComponent(new SpriteRenderer { Sprite = new Dot() });
                Host = e.CreateObject("Host").AddComponent<Host>();
            });
            Engine.Start("S");
            Engine.RunFrame(); // the first frame is always drawn
        }

        public KeepingBackend Backend { get; } = new();
        public GameEngine Engine { get; }
        public SpriteRenderer Dot { get; private set; } = null!;
        public Host Host { get; private set; } = null!;

        public void Frames(int n)
        {
            for (var i = 0; i < n; i++)
            {
                Engine.RunFrame();
            }
        }

        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// One visible change per row, applied after the picture has stood still. Moving, hiding or
    /// recolouring the dot, altering the camera and resizing the window must each be noticed
    /// without the code that changes them asking for a redraw.
    /// </summary>
    public static TheoryData<string, Action<Scene>> Changes => new()
    {
        { "tint", s => s.Dot.Color = new Color(1, 0, 0) },
        { "placement", s => s.Dot.Transform.Position = new Vector3(0.25f, 0, 0) },
        { "hidden", s => s.Dot.GameObject.SetActive(false) },
        { "background", s => s.Engine.MainCamera!.BackgroundColor = Color.White },
        { "camera size", s => s.Engine.MainCamera!.OrthographicSize = 4 },
        { "window size", s => s.Backend.Viewport = new ViewportSize(900, 600) },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_still_picture_is_not_drawn_again_and_any_change_draws_exactly_one_frame(string change, Action<Scene> apply)
    {
        using var s = new Scene();
        s.Frames(5);
        Assert.Equal((1, 5), (s.Backend.Presents, s.Backend.Rests.Count));

        apply(s);
        s.Frames(5);
        Assert.True(s.Backend.Presents == 2, $"{change}: {s.Backend.Presents} frames drawn");
        // Two drawn: the constructor's frame and the one after the change. Nine rested: five
        // before it and four after.
        Assert.Equal((2L, 9L), (s.Engine.FramesDrawn, s.Engine.FramesRested));
    }

    [Fact]
    public void A_picture_drawn_straight_into_the_window_is_drawn_once_more_to_be_kept_before_the_engine_rests()
    {
        using var s = new Scene();
        s.Backend.DrawsStraight = true;
        s.Dot.Color = new Color(1, 0, 0);
        s.Frames(5);
        // From the constructor's one present, the new colour is drawn but not held, then drawn
        // again after a keep request, which makes three. The other three of the five frames rest.
        Assert.Equal((3, 1, 3), (s.Backend.Presents, s.Backend.Kept, s.Backend.Rests.Count));

        // Kept, it is not drawn again until something changes.
        s.Frames(5);
        Assert.Equal((3, 1, 8), (s.Backend.Presents, s.Backend.Kept, s.Backend.Rests.Count));
    }

    [Fact]
    public void A_minimised_window_draws_nothing_and_draws_again_once_restored_even_with_nothing_changed()
    {
        using var s = new Scene();
        s.Backend.IsVisible = false;
        s.Dot.Color = new Color(1, 0, 0);
        s.Frames(5);
        // The colour change is not presented while the window is hidden; all five frames rest and
        // the single present is the constructor's.
        Assert.Equal((1, 5), (s.Backend.Presents, s.Backend.Rests.Count));

        // Once back it draws even a picture the hidden frames already worked out.
        s.Backend.IsVisible = true;
        s.Frames(5);
        // The first visible frame draws, since the window still shows the old colour, and the
        // other four rest: 5 + 4 = 9.
        Assert.Equal((2, 9), (s.Backend.Presents, s.Backend.Rests.Count));
    }

    [Fact]
    public void Something_changing_every_frame_is_drawn_every_frame()
    {
        using var s = new Scene();
        IEnumerator Slide()
        {
            for (var i = 1; i <= 10; i++)
            {
                s.Dot.Transform.Position = new Vector3(i * 0.01f, 0, 0);
                yield return null;
            }
        }

        // The first position is set inside this call, before any frame. The nine frames then set
        // positions 2 to 10 and draw each time, 1 + 9 = 10 presents; from the tenth frame on the
        // routine has ended and the engine rests.
        s.Host.StartRoutine(Slide());
        s.Frames(9);
        Assert.Equal((10, 0), (s.Backend.Presents, s.Backend.Rests.Count));
        s.Frames(3);
        Assert.Equal((10, 3), (s.Backend.Presents, s.Backend.Rests.Count));
    }

    /// <summary>
    /// Each row arranges a wait and gives the rest expected after one frame, which has already used
    /// up one step. At half speed 0.02 s has lost 0.00833 scaled seconds, and the remaining 0.01167
    /// take 0.02333 real ones. Rests are held between Frame and RestCap: a call due in 0.00333 s
    /// still rests a whole frame, and a 5 s wait rests only 1/15 s. An unpaced loop does not wait,
    /// so its rest is 0.
    /// </summary>
    public static TheoryData<string, Action<Scene>, double> Waits => new()
    {
        { "nothing due", _ => { }, RestCap },
        { "a scaled wait", s => s.Host.StartRoutine(Wait(new WaitForSeconds(0.05f))), 0.05 - Frame },
        { "a scaled wait at half speed", s => { s.Engine.Time.TimeScale = 0.5f; s.Host.StartRoutine(Wait(new WaitForSeconds(0.02f))); }, (0.02 - (0.5 * Frame)) / 0.5 },
        { "a scaled wait while paused", s => { s.Engine.Time.TimeScale = 0; s.Host.StartRoutine(Wait(new WaitForSeconds(0.02f))); }, RestCap },
        { "a real-time wait", s => s.Host.StartRoutine(Wait(new WaitForSecondsRealtime(0.04f))), 0.04 - Frame },
        { "a long real-time wait", s => s.Host.StartRoutine(Wait(new WaitForSecondsRealtime(5f))), RestCap },
        { "a timed call", s => s.Host.Invoke(nameof(Host.Ping), 0.05f), 0.05 - Frame },
        { "something due within a frame", s => s.Host.Invoke(nameof(Host.Ping), 0.02f), Frame },
        { "a routine polling each frame", s => s.Host.StartRoutine(Poll()), RestCap },
        { "an unpaced loop", s => s.Engine.Time.TargetFrameRate = 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_rest_ends_when_the_next_routine_or_timed_call_is_due(string what, Action<Scene> arrange, double expected)
    {
        using var s = new Scene();
        arrange(s);
        s.Frames(1);
        var rested = Assert.Single(s.Backend.Rests);
        // The waits are floats and the expected values doubles, so 0.05f and 0.05 differ slightly;
        // the tolerance absorbs that.
        Assert.True(Math.Abs(rested - expected) < 1e-5, $"{what}: rested {rested:F5} s, expected {expected:F5} s");
    }

    [Fact]
    public void Work_posted_from_another_thread_wakes_the_rest_until_it_has_run()
    {
        using var s = new Scene();
        s.Frames(1);
        var wakeEarly = s.Backend.WakeEarly!;
        Assert.False(wakeEarly());

        var ran = false;
        var worker = new Thread(() => s.Engine.MainThread.Post(() => ran = true));
        worker.Start();
        // Joining first makes sure the post has finished before the wake count and the check are
        // read.
        worker.Join();
        Assert.Equal(1, s.Backend.Wakes);
        // This is the check from the earlier rest, so it must look at the queue each time it is
        // called and not remember its first answer.
        Assert.True(wakeEarly());

        s.Frames(1);
        Assert.True(ran);
        Assert.False(s.Backend.WakeEarly!());
    }

    [Fact]
    public void Counted_runs_and_scripts_keep_frames_at_the_target_rate_while_resting()
    {
        using var s = new Scene();
        s.Engine.Run(maxFrames: 4);
        // Nothing is due in this scene, so an ordinary frame would rest for RestCap, as the first
        // row of Waits shows. A counted run rests one Frame each time instead.
        Assert.Equal([Frame, Frame, Frame], s.Backend.Rests);
    }

    [Fact]
    public void The_headless_backend_draws_every_frame()
    {
        // The scene is just as still as the others, yet all 30 frames are drawn, because a
        // headless run must not skip any.
        using var t = new MarbleTubes.TestSupport.TestEngine(scene: e => e.CreateObject("Camera").AddComponent<Camera>());
        t.Frames(30);
        Assert.Equal((30L, 0L), (t.Engine.FramesDrawn, t.Engine.FramesRested));
    }

    /// <summary>
    /// Waits once and ends. Its first step runs inside StartRoutine, so the wait is counting before
    /// the next frame begins.
    /// </summary>
    private static IEnumerator Wait(object wait)
    {
        yield return wait;
    }

    /// <summary>
    /// Never ends by itself. It keeps a routine alive without giving the engine a due time, which
    /// is why its row expects RestCap.
    /// </summary>
    private static IEnumerator Poll()
    {
        while (true)
        {
            yield return null;
        }
    }
}
