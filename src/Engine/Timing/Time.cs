namespace Engine.Timing;

/// <summary>Frame and physics time of the running engine.</summary>
public static class Time
{
    private static TimeState S => EngineRuntime.Current.TimeState;

    /// <summary>Scaled step of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.DeltaTime;

    /// <summary>Step of this frame ignoring the time scale.</summary>
    public static float UnscaledDeltaTime => S.InFixedStep ? S.FixedDeltaTime : S.UnscaledDeltaTime;

    /// <summary>A smoothed scaled frame step.</summary>
    public static float SmoothDeltaTime => S.SmoothDeltaTime;

    /// <summary>The physics step, 0.02 s unless changed.</summary>
    public static float FixedDeltaTime
    {
        get => S.FixedDeltaTime;
        set => S.FixedDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be positive.");
    }

    /// <summary>The longest frame step counted; longer frames are cut to it.</summary>
    public static float MaximumDeltaTime
    {
        get => S.MaximumDeltaTime;
        set => S.MaximumDeltaTime = value > 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The maximum step must be positive.");
    }

    /// <summary>Scaled seconds since the run started (the physics time inside a physics step).</summary>
    public static float TimeSinceStart => (float)(S.InFixedStep ? S.FixedTime : S.TimeSinceStart);

    public static double TimeSinceStartAsDouble => S.InFixedStep ? S.FixedTime : S.TimeSinceStart;

    public static float UnscaledTimeSinceStart => (float)S.UnscaledTimeSinceStart;

    /// <summary>Real seconds since start, read from the host's clock.</summary>
    public static float RealtimeSinceStartup => (float)S.RealtimeSinceStartup;

    public static double RealtimeSinceStartupAsDouble => S.RealtimeSinceStartup;

    /// <summary>Frames completed so far.</summary>
    public static int FrameCount => S.FrameCount;

    public static bool InFixedTimeStep => S.InFixedStep;

    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The time scale cannot be negative.");
    }
}
