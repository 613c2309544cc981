namespace Engine.Tweening;

/// <summary>
/// The run's tween player: keeps the playing tweens per update kind and advances them at their
/// moment of the frame. Lists are compacted in place, so a steady frame allocates nothing.
/// </summary>
internal sealed class TweenSystem : EngineSubsystem
{
    private const int KindCount = 4;

    private readonly List<Tween>[] _lists = [new(), new(), new(), new()];
    private readonly bool[] _running = new bool[KindCount];
    private readonly List<Tween> _pending = new();
    private readonly List<Tween> _pendingKeep = new();
    private float _timeScale = 1f;

    public Ease DefaultEase = Ease.OutQuad;

    public bool DefaultAutoKill = true;

    /// <summary>Scramble characters of text tweens; fixed seed so runs repeat.</summary>
    public readonly Random Random = new(7);

    /// <summary>Speed factor of every tween of this run.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value >= 0f ? value : throw new ArgumentOutOfRangeException(nameof(value), "The tween time scale cannot be negative.");
    }

    internal static TweenSystem Current => EngineRuntime.Current.GetSubsystem<TweenSystem>();

    internal void Register(Tween tween) => _pending.Add(tween);

    protected internal override void OnAfterUpdate()
    {
        var t = EngineRuntime.Current.TimeState;
        Run(UpdateType.Normal, t.DeltaTime, t.UnscaledDeltaTime);
    }

    protected internal override void OnAfterLateUpdate()
    {
        var t = EngineRuntime.Current.TimeState;
        Run(UpdateType.Late, t.DeltaTime, t.UnscaledDeltaTime);
    }

    protected internal override void OnAfterPhysicsStep(float fixedDeltaTime)
        => Run(UpdateType.Fixed, fixedDeltaTime, fixedDeltaTime);

    protected internal override void OnShutdown()
    {
        foreach (var list in _lists) list.Clear();
        _pending.Clear();
    }

    /// <summary>Advances the manually updated tweens.</summary>
    public void ManualUpdate(float deltaTime, float unscaledDeltaTime)
    {
        if (_running[(int)UpdateType.Manual])
            throw new InvalidOperationException("Manual tween update called from inside a manual tween update.");
        Run(UpdateType.Manual, Math.Max(0f, deltaTime), Math.Max(0f, unscaledDeltaTime));
    }

    private void Run(UpdateType kind, float scaled, float unscaled)
    {
        FlushPending();
        var index = (int)kind;
        var list = _lists[index];
        _running[index] = true;
        var scaledStep = Tween.Seconds(scaled);
        var unscaledStep = Tween.Seconds(unscaled);
        try
        {
            var write = 0;
            var count = list.Count;
            for (var i = 0; i < count; i++)
            {
                var tween = list[i];
                if (tween._killed || tween._parent is not null) continue;
                if (tween._updateType != kind)
                {
                    _pending.Add(tween);
                    continue;
                }
                list[write++] = tween;
                if (!tween._playing) continue;
                if (tween.TargetGone)
                {
                    tween.KillCore();
                    continue;
                }
                var dt = (tween._ignoreTimeScale ? unscaledStep : scaledStep) * _timeScale * tween._timeScale;
                if (dt <= 0 && tween._entered) continue;
                try
                {
                    tween.Step(dt);
                }
                catch (Exception ex)
                {
                    // A throwing getter or setter would throw every frame; stop that tween.
                    Log.Exception(ex);
                    tween.KillCore();
                }
            }
            list.RemoveRange(write, count - write);
        }
        finally
        {
            _running[index] = false;
        }
    }

    /// <summary>New tweens join their kind's list; a list that is being played takes them next time.</summary>
    private void FlushPending()
    {
        if (_pending.Count == 0) return;
        foreach (var tween in _pending)
        {
            if (tween._killed || tween._parent is not null) continue;
            var kind = (int)tween._updateType;
            if (_running[kind]) _pendingKeep.Add(tween);
            else _lists[kind].Add(tween);
        }
        _pending.Clear();
        if (_pendingKeep.Count == 0) return;
        _pending.AddRange(_pendingKeep);
        _pendingKeep.Clear();
    }

    /// <summary>Kills the tweens of <paramref name="target"/>, including those inside sequences; returns how many.</summary>
    public int Kill(object target, bool complete)
    {
        var killed = 0;
        for (var k = 0; k <= KindCount; k++)
        {
            var list = k < KindCount ? _lists[k] : _pending;
            for (var i = 0; i < list.Count; i++)
            {
                var tween = list[i];
                if (tween._killed || tween._parent is not null) continue;
                if (ReferenceEquals(tween._target, target))
                {
                    tween.Kill(complete);
                    killed++;
                }
                else if (tween is Sequence sequence)
                {
                    killed += sequence.KillNested(target);
                }
            }
        }
        return killed;
    }

    /// <summary>Calls <paramref name="action"/> on every live root tween, optionally only those of a target.</summary>
    public int ForEach(object? target, Action<Tween> action) => Visit(target, playingOnly: false, action);

    /// <summary>Live root tweens, optionally only playing ones or those of a target.</summary>
    public int Count(object? target, bool playingOnly) => Visit(target, playingOnly, null);

    private int Visit(object? target, bool playingOnly, Action<Tween>? action)
    {
        var count = 0;
        for (var k = 0; k <= KindCount; k++)
        {
            var list = k < KindCount ? _lists[k] : _pending;
            for (var i = 0; i < list.Count; i++)
            {
                var tween = list[i];
                if (tween._killed || tween._parent is not null) continue;
                if (target is not null && !ReferenceEquals(tween._target, target)) continue;
                if (playingOnly && !tween.IsPlaying) continue;
                action?.Invoke(tween);
                count++;
            }
        }
        return count;
    }
}
