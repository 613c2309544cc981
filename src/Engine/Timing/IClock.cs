namespace Engine.Timing;

/// <summary>Tells the current UTC date and time; tests set their own.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}
