namespace Engine.Core;

/// <summary>
/// A value each run keeps for itself: what would be a static field, so runs side by side (tests on
/// several threads) never share it. Outside any run one process-wide value answers. Reads and
/// writes allocate nothing after a run's first use.
/// </summary>
public sealed class RunLocal<T>
{
    private readonly int _index = EngineRuntime.NextRunLocalIndex();
    private readonly Func<T>? _initial;
    private readonly Slot _outsideRuns;

    public RunLocal(Func<T>? initial = null)
    {
        _initial = initial;
        _outsideRuns = new Slot(Initial());
    }

    /// <summary>The value of the run on this thread (made by the initial function on first use).</summary>
    public T Value
    {
        get => SlotOfThisRun().Value;
        set => SlotOfThisRun().Value = value;
    }

    private T Initial() => _initial is null ? default! : _initial();

    private Slot SlotOfThisRun()
    {
        if (EngineRuntime.CurrentOrNull is not { } run) return _outsideRuns;
        var slots = run.RunLocals;
        if (_index >= slots.Length)
        {
            Array.Resize(ref slots, Math.Max(_index + 1, slots.Length * 2));
            run.RunLocals = slots;
        }
        if (slots[_index] is Slot slot) return slot;
        slot = new Slot(Initial());
        slots[_index] = slot;
        return slot;
    }

    private sealed class Slot(T value)
    {
        public T Value = value;
    }
}
