namespace Engine.Timing;

/// <summary>The machine's own UTC clock, the default <see cref="Clock.Current"/>.</summary>
public sealed class SystemClock : IClock
{
    public static readonly SystemClock Instance = new();

    public DateTime UtcNow => DateTime.UtcNow;
}
