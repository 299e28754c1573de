using System.Diagnostics;

namespace MarbleTubes.Engine.Raylib;

/// <summary>
/// Holds the frame rate down to the target after each swap while keeping input flowing.
///
/// With vsync on a display that is not much faster than the target, the swap already paces us and
/// a timer on top only adds a second, drifting wait that now and then pushes a frame past a vblank.
/// So we lean on vsync there, but keep measuring: drivers, minimised windows and virtual displays
/// often ignore the swap interval, and then the timer takes over for a while before we look again.
/// </summary>
internal sealed class FramePacer
{
    private const int MeasureFrames = 30;
    private const double VsyncTooFast = 0.8;
    private const double DisplayMuchFaster = 1.2;
    private const double SleepAbove = 0.0015;
    private const double PollEvery = 0.00025;
    private const double FirstDistrust = 2.0;
    private const double LongestDistrust = 60.0;
    private const double RetryFloor = 0.5;

    private readonly bool _vsync;
    private readonly Action _poll;
    private readonly int _refreshHz;
    private long _deadline;
    private long _lastSwap;
    private long _windowTicks;
    private int _windowFrames;
    private long _distrustUntil;
    private double _distrustSeconds = FirstDistrust;
    private bool _retrying;

    public FramePacer(bool vsync, int refreshHz, Action poll)
    {
        _vsync = vsync;
        _refreshHz = refreshHz;
        _poll = poll;
        _lastSwap = _deadline = Stopwatch.GetTimestamp();
    }

    /// <summary>True while the pacer believes the swap itself is holding frames to the display rate.</summary>
    public bool LeaningOnVsync { get; private set; }

    /// <summary>Call right after the swap (and the poll that follows it); returns once the next frame is due.</summary>
    public void AfterSwap(int targetFrameRate, bool swapped)
    {
        var now = Stopwatch.GetTimestamp();
        var previousSwap = _lastSwap;
        var interval = now - previousSwap;
        _lastSwap = now;

        if (targetFrameRate <= 0)
        {
            _deadline = now;
            LeaningOnVsync = false;
            ResetMeasure();
            return;
        }

        var period = Stopwatch.Frequency / (double)targetFrameRate;
        LeaningOnVsync = swapped && VsyncMayPace(targetFrameRate) && now >= _distrustUntil;
        if (LeaningOnVsync)
        {
            Measure(interval, period, now);
            if (_retrying)
            {
                // Vsync has let us down before; while we find out whether it is back, do not let a
                // dead swap run frames out at several times the target rate.
                WaitUntil(previousSwap + (long)(period * RetryFloor));
            }

            _deadline = Stopwatch.GetTimestamp();
            return;
        }

        ResetMeasure();
        _deadline += (long)period;
        if (now - _deadline > period)
        {
            // Behind by more than a frame (a stall, a slow frame): start afresh rather than rushing
            // several frames out back to back to catch up.
            _deadline = now;
            return;
        }

        if (_deadline - now > period)
        {
            _deadline = now + (long)period;
        }

        WaitUntil(_deadline);
    }

    /// <summary>Call after a rest in place of <see cref="AfterSwap"/>: the wait is over, and it says nothing about vsync.</summary>
    public void Rested()
    {
        _lastSwap = _deadline = Stopwatch.GetTimestamp();
        ResetMeasure();
    }

    private bool VsyncMayPace(int targetFrameRate) =>
        _vsync && (_refreshHz <= 0 || _refreshHz <= targetFrameRate * DisplayMuchFaster);

    private void Measure(long interval, double period, long now)
    {
        _windowTicks += interval;
        if (++_windowFrames < MeasureFrames)
        {
            return;
        }

        if (_windowTicks / (double)_windowFrames < period * VsyncTooFast)
        {
            _distrustUntil = now + (long)(_distrustSeconds * Stopwatch.Frequency);
            _distrustSeconds = Math.Min(_distrustSeconds * 2, LongestDistrust);
            _retrying = true;
        }
        else
        {
            _distrustSeconds = FirstDistrust;
            _retrying = false;
        }

        ResetMeasure();
    }

    private void ResetMeasure()
    {
        _windowTicks = 0;
        _windowFrames = 0;
    }

    private void WaitUntil(long deadline)
    {
        var sleepAbove = (long)(SleepAbove * Stopwatch.Frequency);
        var pollEvery = (long)(PollEvery * Stopwatch.Frequency);
        var lastPoll = Stopwatch.GetTimestamp();
        while (true)
        {
            var now = Stopwatch.GetTimestamp();
            var remaining = deadline - now;
            if (remaining <= 0)
            {
                return;
            }

            if (remaining > sleepAbove)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.Yield();
            }

            now = Stopwatch.GetTimestamp();
            if (now - lastPoll >= pollEvery)
            {
                _poll();
                lastPoll = now;
            }
        }
    }
}
