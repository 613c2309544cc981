/*
 * Holds one run's time values as plain fields, with the range checks left to the setters in Time.
 */
namespace Engine.Timing;

/// <summary>The clocks of one run; read through <see cref="Time"/>.</summary>
internal sealed class TimeState
{
    public float TimeScale = 1f;
    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float SmoothDeltaTime;
    public float FixedDeltaTime = 0.02f;
    public float MaximumDeltaTime = 1f / 3f;
    public double TimeSinceStart;
    public double UnscaledTimeSinceStart;
    public double FixedTime;
    public double RealtimeSinceStartup;
    public int FrameCount;
    /// <summary>
    /// While true, Time's DeltaTime and UnscaledDeltaTime both return FixedDeltaTime, and
    /// TimeSinceStart returns FixedTime.
    /// </summary>
    public bool InFixedStep;
    public double PhysicsAccumulator;
    public int TargetFrameRate = -1;
}
