using System.Collections;

namespace Engine.Routines;

/// <summary>A wait of one's own: the routine resumes on the first frame <see cref="KeepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : IEnumerator
{
    public abstract bool KeepWaiting { get; }

    object? IEnumerator.Current => null;

    bool IEnumerator.MoveNext() => KeepWaiting;

    void IEnumerator.Reset() { }
}
