namespace Engine.Routines;

/// <summary>Resumes a routine after a wait in real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : CustomYieldInstruction
{
    private double _until = -1;

    public float Seconds { get; } = seconds;

    public override bool KeepWaiting
    {
        get
        {
            var now = Time.RealtimeSinceStartupAsDouble;
            if (_until < 0) _until = now + Seconds;
            if (now < _until) return true;
            _until = -1;
            return false;
        }
    }
}
