namespace Engine.Tweening;

/// <summary>
/// A timeline of tweens, waits and callbacks that plays as one tween. Build it before it first
/// updates; once it has started, or once it is itself inside another sequence, it cannot change.
/// A tween put in a sequence belongs to it: its delay and loops count inside the sequence (endless
/// loops play once there), and only the sequence can be controlled. A sequence without a target of its
/// own takes the target of the first tween put in it, so killing an object's tweens stops it too.
/// Callbacks at a time fire when the timeline reaches that time (those at 0 on the first update);
/// the sequence completes after everything in it.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<SequenceItem> _items = new();
    private double _lastInsert;

    internal Sequence(TweenSystem system) : base(system) { }

    /// <summary>Number of tweens and callbacks in it.</summary>
    public int Count => _items.Count;

    /// <summary>Adds a tween at the current end.</summary>
    public Sequence Append(Tween tween) => Put(_duration, tween);

    /// <summary>Adds a tween at the time of the last tween, wait or callback added.</summary>
    public Sequence Join(Tween tween) => Put(_lastInsert, tween);

    /// <summary>Adds a tween at <paramref name="atPosition"/> seconds.</summary>
    public Sequence Insert(float atPosition, Tween tween) => Put(CheckTime(atPosition), tween);

    /// <summary>Adds a tween at the start, moving everything else later by its length.</summary>
    public Sequence Prepend(Tween tween)
    {
        CheckTween(tween);
        Shift(tween.FullDuration);
        return Put(0, tween, first: true);
    }

    /// <summary>A wait at the current end.</summary>
    public Sequence AppendInterval(float interval)
    {
        CheckOpen();
        _lastInsert = _duration;
        _duration += CheckTime(interval);
        return this;
    }

    /// <summary>A wait at the start, moving everything else later.</summary>
    public Sequence PrependInterval(float interval)
    {
        CheckOpen();
        Shift(CheckTime(interval));
        _lastInsert = 0;
        return this;
    }

    /// <summary>A callback at the current end.</summary>
    public Sequence AppendCallback(Action callback) => PutCallback(_duration, callback, first: false);

    /// <summary>A callback at <paramref name="atPosition"/> seconds.</summary>
    public Sequence InsertCallback(float atPosition, Action callback) => PutCallback(CheckTime(atPosition), callback, first: false);

    /// <summary>A callback at the start, before anything else there.</summary>
    public Sequence PrependCallback(Action callback) => PutCallback(0, callback, first: true);

    private Sequence Put(double at, Tween tween, bool first = false)
    {
        CheckTween(tween);
        if (tween._loops < 0)
        {
            Log.Warning("A tween with endless loops inside a sequence plays its loops once.");
            tween._loops = 1;
        }
        tween._parent = this;
        AddItem(new SequenceItem { Time = at, Tween = tween }, first);
        _lastInsert = at;
        _duration = Math.Max(_duration, at + tween.FullDuration);
        if (_target is null && tween._target is not null) SetTargetCore(tween._target);
        return this;
    }

    private Sequence PutCallback(double at, Action callback, bool first)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(callback);
        AddItem(new SequenceItem { Time = at, Callback = callback }, first);
        _lastInsert = at;
        _duration = Math.Max(_duration, at);
        return this;
    }

    /// <summary>Keeps the items in time order (insertion order among equal times) so a long frame plays them in order.</summary>
    private void AddItem(SequenceItem item, bool first)
    {
        if (first)
        {
            _items.Insert(0, item);
            return;
        }
        var index = _items.Count;
        while (index > 0 && _items[index - 1].Time > item.Time) index--;
        _items.Insert(index, item);
    }

    private void Shift(double by)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_items);
        for (var i = 0; i < span.Length; i++) span[i].Time += by;
        _duration += by;
        _lastInsert += by;
    }

    private static double CheckTime(float seconds)
        => float.IsFinite(seconds) && seconds >= 0f
            ? Seconds(seconds)
            : throw new ArgumentOutOfRangeException(nameof(seconds), "A time in a sequence must be a finite, non-negative number of seconds.");

    private void CheckOpen()
    {
        if (_killed) throw new InvalidOperationException("This sequence has been killed.");
        if (_startupDone || _time > 0) throw new InvalidOperationException("A sequence cannot change after it has started.");
        if (_parent is not null) throw new InvalidOperationException("A sequence cannot change once it is inside another sequence.");
    }

    private void CheckTween(Tween tween)
    {
        CheckOpen();
        ArgumentNullException.ThrowIfNull(tween);
        if (ReferenceEquals(tween, this)) throw new InvalidOperationException("A sequence cannot contain itself.");
        if (tween._killed) throw new InvalidOperationException("A killed tween cannot join a sequence.");
        if (tween._parent is not null) throw new InvalidOperationException("This tween is already part of a sequence.");
        if (tween._startupDone || tween._time > 0) throw new InvalidOperationException("A tween that has started cannot join a sequence.");
        if (tween is EasedTween { _speedBased: true })
            throw new InvalidOperationException("A speed-based tween cannot join a sequence: its duration is known only when it starts.");
    }

    private protected override void OnSegment(double from, double to, bool inclusive, bool inner)
    {
        if (to < from)
        {
            PlayBackward(from, to, inner);
            return;
        }
        // A step that passes several starts, ends or callbacks is played piece by piece between them,
        // so that what happens inside it happens in time order.
        var stamp = _stamp;
        var cursor = from;
        while (true)
        {
            var next = NextBoundary(cursor, to);
            PlayForward(cursor, next, inclusive, inner);
            if (Interrupted(stamp) || next >= to) return;
            cursor = next;
            inclusive = false;
        }
    }

    private double NextBoundary(double after, double limit)
    {
        var next = limit;
        for (var i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item.Tween is { _killed: true }) continue;
            var start = item.Time;
            if (start > after + Epsilon && start < next - Epsilon) next = start;
            if (item.Tween is { } child)
            {
                var end = start + child.FullDuration;
                if (end > after + Epsilon && end < next - Epsilon) next = end;
            }
        }
        return next;
    }

    private void PlayForward(double from, double to, bool inclusive, bool inner)
    {
        var stamp = _stamp;
        var items = _items;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Tween is { } child)
            {
                if (child._killed) continue;
                if (to < item.Time - Epsilon) continue;
                if (child.TargetGone)
                {
                    child.KillCore();
                    continue;
                }
                var length = child.FullDuration;
                var local = to >= item.Time + length - Epsilon ? length : Math.Max(0, to - item.Time);
                if (child._complete && local >= child._time) continue;
                child.GotoCore(local, inner, inner);
            }
            else if (inner)
            {
                var c = item.Time;
                if ((inclusive ? c >= from - Epsilon : c > from + Epsilon) && c <= to + Epsilon) Fire(item.Callback);
            }
            if (Interrupted(stamp)) return;
        }
    }

    private void PlayBackward(double from, double to, bool inner)
    {
        var stamp = _stamp;
        var items = _items;
        for (var i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Tween is { } child)
            {
                if (child._killed || !child._entered) continue;
                if (child.TargetGone)
                {
                    child.KillCore();
                    continue;
                }
                var local = Math.Clamp(to - item.Time, 0, child.FullDuration);
                if (local >= child._time) continue;
                child.GotoCore(local, inner, inner);
            }
            else if (inner)
            {
                var c = item.Time;
                if (c >= to - Epsilon && c < from - Epsilon) Fire(item.Callback);
            }
            if (Interrupted(stamp)) return;
        }
    }

    private protected override bool PlaysInsideLoops => true;

    private protected override void OnLoopRestart() => RewindChildren();

    private protected override void OnRewound() => RewindChildren();

    private void RewindChildren()
    {
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (_items[i].Tween is { _killed: false } child && (child._entered || child._time > 0)) child.RewindCore(includeDelay: true);
        }
    }

    private protected override void OnLoopToEnd()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is { _killed: false } child) child.GotoCore(child.FullDuration, own: false, inner: false);
        }
    }

    private protected override void OnKilled()
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is { } child) child.KillCore();
        }
    }

    /// <summary>Kills the tweens inside (at any depth) whose target is <paramref name="target"/>; returns how many.</summary>
    internal int KillNested(object target)
    {
        var killed = 0;
        for (var i = 0; i < _items.Count; i++)
        {
            if (_items[i].Tween is not { _killed: false } child) continue;
            if (ReferenceEquals(child._target, target))
            {
                child.KillCore();
                killed++;
            }
            else if (child is Sequence nested)
            {
                killed += nested.KillNested(target);
            }
        }
        return killed;
    }
}
