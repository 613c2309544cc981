namespace Engine.Routines;

/// <summary>Resumes a routine after a wait in scaled time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
