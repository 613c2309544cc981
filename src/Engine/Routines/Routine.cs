using System.Collections;

namespace Engine.Routines;

/// <summary>A running resumable routine, owned by a behaviour.</summary>
public sealed class Routine : YieldInstruction
{
    internal readonly Stack<IEnumerator> _stack = new(2);
    internal WaitKind _wait;
    internal double _waitUntil;
    internal int _resumeFrame;
    internal CustomYieldInstruction? _custom;
    internal Routine? _inner;

    internal Routine(Behaviour owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    public Behaviour Owner { get; }

    /// <summary>True once the routine has run to its end or was stopped.</summary>
    public bool IsDone { get; internal set; }

    internal enum WaitKind
    {
        NextFrame,
        Seconds,
        Custom,
        EndOfFrame,
        FixedUpdate,
        Routine,
    }
}
