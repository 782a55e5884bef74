namespace Tovik.Engine;

/// <summary>The frame clock of the running engine. Inside a physics step DeltaTime is the fixed step.</summary>
public static class Time
{
    /// <summary>A host that measures its frames puts each step on a grid of 1/StepGrid s (about 0.12 ms), so recorded steps stay small.</summary>
    public const int StepGrid = 8192;

    private static TimeState State => EngineRuntime.Require().Time;

    public static float DeltaTime => State.DeltaTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    /// <summary>The game time this frame advances by, the same inside a physics step (0 while paused).</summary>
    public static float FrameDeltaTime => State.FrameDeltaTime;

    /// <summary>0 pauses scaled time (scaled waits, physics, DeltaTime); 1 is normal speed.</summary>
    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float Elapsed => (float)State.ElapsedPrecise;

    public static float UnscaledElapsed => (float)State.UnscaledElapsedPrecise;

    public static float RealTimeSinceStartup => (float)State.RealTimeSinceStartup;

    public static int FrameCount => State.FrameCount;

    public static float FixedDeltaTime
    {
        get => State.FixedDeltaTime;
        set => State.FixedDeltaTime = value;
    }

    public static int TargetFrameRate
    {
        get => State.TargetFrameRate;
        set => State.TargetFrameRate = value;
    }

    public static int VSyncCount
    {
        get => State.VSyncCount;
        set => State.VSyncCount = value;
    }

    /// <summary>The device's wall clock as the host supplies it.</summary>
    public static DateTime UtcNow => State.UtcNow;
}
