namespace Tovik.Engine;

/// <summary>The clock of one engine run, advanced by the host once per frame with the frame's real length.</summary>
public sealed class TimeState
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    internal TimeState(DateTime startTimeUtc, float fixedDeltaTime)
    {
        StartTimeUtc = startTimeUtc;
        FixedDeltaTime = fixedDeltaTime;
    }

    public int FrameCount { get; private set; }

    public float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    public float UnscaledDeltaTime { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _timeScale = value;
        }
    }

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _fixedDeltaTime = value;
        }
    }

    /// <summary>The longest scaled frame step, so one long stall does not throw the game far ahead.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public double ElapsedPrecise { get; private set; }

    public double UnscaledElapsedPrecise { get; private set; }

    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Frames per second the host aims for; -1 lets the host run as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    public int VSyncCount { get; set; }

    public DateTime StartTimeUtc { get; }

    /// <summary>The wall clock, advanced from the start time the host gave by the real time since.</summary>
    public DateTime UtcNow => StartTimeUtc.AddSeconds(RealTimeSinceStartup);

    internal bool InFixedStep { get; set; }

    internal float FrameDeltaTime { get; private set; }

    internal void BeginFrame(float deltaTime, double realTimeSinceStartup)
    {
        var unscaled = float.IsFinite(deltaTime) && deltaTime > 0f ? deltaTime : 0f;
        FrameCount++;
        UnscaledDeltaTime = unscaled;
        FrameDeltaTime = MathF.Min(unscaled, MaximumDeltaTime) * _timeScale;
        ElapsedPrecise += FrameDeltaTime;
        UnscaledElapsedPrecise += unscaled;
        RealTimeSinceStartup = Math.Max(RealTimeSinceStartup, realTimeSinceStartup);
    }
}
