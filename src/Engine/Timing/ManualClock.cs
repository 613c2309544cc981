namespace Engine.Timing;

/// <summary>A clock that moves only when told to.</summary>
public sealed class ManualClock(DateTime utcNow) : IClock
{
    public DateTime UtcNow { get; set; } = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);

    /// <summary>Moves the clock on.</summary>
    public void Advance(TimeSpan by) => UtcNow += by;
}
