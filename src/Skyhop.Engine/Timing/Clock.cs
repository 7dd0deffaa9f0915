namespace Skyhop.Engine.Timing;

/// <summary>
/// Game time. <see cref="Time"/> counts scaled seconds since the application started, so it
/// stands still while <see cref="TimeScale"/> is 0. The time scale belongs to the application,
/// not to a scene.
/// </summary>
public sealed class Clock
{
    /// <summary>Length of one physics step in game seconds.</summary>
    public const float FixedStep = 1f / 60f;

    private double _time;
    private double _unscaledTime;
    private float _timeScale = 1f;

    public float Time => (float)_time;

    public double TimePrecise => _time;

    /// <summary>Scaled length of the current frame.</summary>
    public float FrameTime { get; private set; }

    public float UnscaledTime => (float)_unscaledTime;

    public float UnscaledFrameTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Frames per second the game asks the host for; -1 leaves it to the host.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public long FrameCount { get; private set; }

    /// <summary>The clock as it stands, for a replay that starts here.</summary>
    public ClockReading Read() => new(_time, _unscaledTime, _timeScale, FrameCount);

    /// <summary>Sets the clock to a reading taken elsewhere: a replay plays on from the time its run began.</summary>
    public void Resume(ClockReading reading)
    {
        _time = reading.Time;
        _unscaledTime = reading.UnscaledTime;
        TimeScale = reading.TimeScale;
        FrameCount = reading.FrameCount;
    }

    internal void BeginFrame(float realDeltaSeconds)
    {
        if (realDeltaSeconds < 0f || float.IsNaN(realDeltaSeconds)) realDeltaSeconds = 0f;
        // A long stall (a dragged window, a debugger) must not turn into one giant step.
        if (realDeltaSeconds > 0.25f) realDeltaSeconds = 0.25f;
        UnscaledFrameTime = realDeltaSeconds;
        _unscaledTime += realDeltaSeconds;
        FrameTime = realDeltaSeconds * _timeScale;
        _time += FrameTime;
        FrameCount++;
    }
}

/// <summary>Game time, real time, the time scale and the frame count at one moment.</summary>
public readonly record struct ClockReading(double Time, double UnscaledTime, float TimeScale, long FrameCount);
