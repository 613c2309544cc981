/*
 * Keeps a run's routines in start order and moves each one on when the wait it last yielded is
 * over. Start runs a body at once; later the frame, fixed-update and end-of-frame phases walk the
 * list and hand ready routines to Advance, which records the next wait on the routine. Stopping or
 * finishing only marks a routine done, and Compact drops it once no phase is walking.
 */
using System.Collections;

namespace Engine.Routines;

/// <summary>Runs the routines of one engine run at their moments of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly List<Routine> _routines = new();
    /// <summary>
    /// Above zero while a phase walks the list by index; removing entries then would shift later
    /// ones and make the walk skip some.
    /// </summary>
    private int _walkDepth;
    private bool _hasFinished;

    public int Count => _routines.Count;

    /// <summary>
    /// The body runs up to its first wait before this returns, so one that never waits comes back
    /// already done.
    /// </summary>
    public Routine Start(Behaviour owner, IEnumerator body)
    {
        var routine = new Routine(owner, body);
        _routines.Add(routine);
        Advance(routine);
        return routine;
    }

    public void Stop(Routine routine)
    {
        if (routine.IsDone) return;
        routine.IsDone = true;
        _hasFinished = true;
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in _routines)
        {
            if (!r.IsDone && ReferenceEquals(r.Owner, owner))
            {
                r.IsDone = true;
                _hasFinished = true;
            }
        }
    }

    /// <summary>Resumes routines waiting for a frame, a time or a condition.</summary>
    public void RunFramePhase(TimeState time)
    {
        _walkDepth++;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            // A routine that yielded in frame 10 has resume frame 11, so it is skipped for the
            // rest of frame 10, even after a wait of zero seconds.
            if (r.IsDone || time.FrameCount < r._resumeFrame || EndIfOwnerGone(r)) continue;
            var ready = r._wait switch
            {
                Routine.WaitKind.NextFrame => true,
                Routine.WaitKind.Seconds => time.TimeSinceStart >= r._waitUntil,
                Routine.WaitKind.Custom => !r._custom!.KeepWaiting,
                Routine.WaitKind.Routine => r._inner!.IsDone,
                _ => false,
            };
            if (ready) Advance(r);
        }
        _walkDepth--;
        Compact();
    }

    public void RunFixedPhase() => RunKind(Routine.WaitKind.FixedUpdate);

    public void RunEndOfFramePhase() => RunKind(Routine.WaitKind.EndOfFrame);

    public void Clear()
    {
        // Marked before the list is emptied, so a routine that calls this from its own body stops
        // in Advance.
        foreach (var r in _routines) r.IsDone = true;
        _routines.Clear();
    }

    private void RunKind(Routine.WaitKind kind)
    {
        _walkDepth++;
        for (var i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r._wait == kind && !EndIfOwnerGone(r)) Advance(r);
        }
        _walkDepth--;
        Compact();
    }

    private void Advance(Routine routine)
    {
        var time = EngineRuntime.Current.TimeState;
        while (!routine.IsDone)
        {
            var top = routine._stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception ex)
            {
                // An exception ends the whole stack, enclosing enumerators included; the other
                // routines go on.
                Log.Exception(ex, routine.Owner);
                Finish(routine);
                return;
            }
            // The body may have stopped its own routine during MoveNext; what it yielded is then
            // ignored.
            if (routine.IsDone) return;
            if (!moved)
            {
                // The enclosing enumerator resumes in this same call, without waiting a frame.
                routine._stack.Pop();
                if (routine._stack.Count == 0) Finish(routine);
                continue;
            }
            routine._resumeFrame = time.FrameCount + 1;
            routine._custom = null;
            routine._inner = null;
            switch (top.Current)
            {
                case WaitForSeconds w:
                    routine._wait = Routine.WaitKind.Seconds;
                    routine._waitUntil = time.TimeSinceStart + w.Seconds;
                    return;
                // Must stay ahead of the IEnumerator case: a CustomYieldInstruction is also an
                // IEnumerator and would be pushed as a nested body.
                case CustomYieldInstruction custom:
                    routine._wait = Routine.WaitKind.Custom;
                    routine._custom = custom;
                    return;
                case WaitForEndOfFrame:
                    routine._wait = Routine.WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    routine._wait = Routine.WaitKind.FixedUpdate;
                    return;
                case Routine inner:
                    routine._wait = Routine.WaitKind.Routine;
                    routine._inner = inner;
                    return;
                case IEnumerator nested:
                    routine._stack.Push(nested);
                    continue;
                default:
                    routine._wait = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    // A destroyed owner counts as gone at once, before its teardown at the end of the frame.
    private bool EndIfOwnerGone(Routine routine)
    {
        // A disabled owner ends the routine for good; it does not pause it.
        if (routine.Owner.IsActiveAndEnabled) return false;
        Finish(routine);
        return true;
    }

    private void Finish(Routine routine)
    {
        routine.IsDone = true;
        _hasFinished = true;
    }

    private void Compact()
    {
        if (_walkDepth > 0 || !_hasFinished) return;
        _routines.RemoveAll(static r => r.IsDone);
        _hasFinished = false;
    }
}
