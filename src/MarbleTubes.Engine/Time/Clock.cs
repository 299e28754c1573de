namespace MarbleTubes.Engine.Time;

/// <summary>
/// The game clock, advanced once per frame by the engine loop. Scaled time stops at a time scale
/// of 0 (pause); unscaled and real time go on.
/// </summary>
public sealed class Clock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of this frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Seconds of this frame regardless of the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the start.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled seconds since the start; in the headless backend it moves with the fixed step too.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Number of the frame in progress, 1 for the first frame.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Frames per second the window backend paces to; ≤ 0 means as fast as possible.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// Frames per second while nothing on screen changes and the backend can keep its last frame:
    /// nothing is drawn then, but per-frame hooks that count time still see it pass in steps well
    /// under <see cref="MaximumDeltaTime"/>, so none of it is lost.
    /// </summary>
    public int RestFrameRate { get; set; } = 15;

    /// <summary>Step of the fixed-timestep ticks, scaled seconds.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest scaled step a frame may take, so a stall does not throw the game forward.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            }

            _timeScale = value;
        }
    }

    internal double FixedAccumulator { get; set; }

    internal void Advance(double unscaledSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = (float)unscaledSeconds;
        RealtimeSinceStartup += unscaledSeconds;
        DeltaTime = Math.Min(UnscaledDeltaTime, MaximumDeltaTime) * _timeScale;
        Time += DeltaTime;
        FixedAccumulator += DeltaTime;
    }
}
