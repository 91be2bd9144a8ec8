namespace Thornvale.Platform;

/// <summary>Frame time, the fixed physics step and real time. The host advances it; tests advance it by hand.</summary>
public sealed class FrameClock
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Frame times add up in floats; a wait this close to its end counts as over.</summary>
    public const double Tolerance = 1e-5;

    /// <summary>A clock that never moves, read by components outside any scene.</summary>
    public static readonly FrameClock Still = new();

    private readonly Func<double>? realTimeSource;
    private double realTimeAtStart;
    private float frameDelta;

    /// <summary>With no source, real time advances by the frame times given (the headless host's way).</summary>
    public FrameClock(Func<double>? realTimeSource = null)
    {
        this.realTimeSource = realTimeSource;
        realTimeAtStart = realTimeSource?.Invoke() ?? 0;
    }

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    /// <summary>At most this many fixed steps per frame, so a long frame cannot spiral.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 5;

    /// <summary>Longest frame time taken as given; longer frames are clamped.</summary>
    public float MaxDeltaTime { get; set; } = 0.25f;

    /// <summary>The frame time, or the fixed step while fixed-step hooks run.</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;

    public float UnclampedDeltaTime { get; private set; }

    /// <summary>Seconds of frame time since the runtime started.</summary>
    public double Time { get; private set; }

    /// <summary>Time as a float, for game code that wants it.</summary>
    public float TimeF => (float)Time;

    public double FixedTime { get; private set; }

    public bool InFixedStep { get; internal set; }

    public long FrameCount { get; private set; }

    private double headlessRealTime;

    public double RealTimeSinceStartup =>
        realTimeSource != null ? realTimeSource() - realTimeAtStart : headlessRealTime;

    internal double FixedAccumulator;

    public void BeginFrame(float delta)
    {
        UnclampedDeltaTime = Math.Max(0f, delta);
        frameDelta = Math.Min(UnclampedDeltaTime, MaxDeltaTime);
        Time += frameDelta;
        headlessRealTime += UnclampedDeltaTime;
        FrameCount++;
        FixedAccumulator += frameDelta;
    }

    /// <summary>How many fixed steps this frame runs; the remainder carries to the next frame.</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        while (FixedAccumulator >= FixedDeltaTime - 1e-7 && steps < MaxFixedStepsPerFrame)
        {
            FixedAccumulator -= FixedDeltaTime;
            steps++;
        }
        if (steps == MaxFixedStepsPerFrame && FixedAccumulator > FixedDeltaTime)
            FixedAccumulator = 0; // drop the backlog rather than spiral
        return steps;
    }

    internal void AdvanceFixedTime() => FixedTime += FixedDeltaTime;
}
