namespace Game.Grass;

/// <summary>On the cutting particle template: when its effect stops, it goes back to the pool it came from.</summary>
public sealed class ReturnToCutPool : Behaviour
{
    /// <summary>This object's own particle effect, found on the first frame.</summary>
    public ParticleSystem? system;

    /// <summary>The pool to return to, set by the pool when it makes the effect.</summary>
    [NonSerialized] public IObjectPool<ParticleSystem>? pool;

    [NonSerialized] private Action<ParticleSystem>? _onStopped;

    protected override void Start()
    {
        system = GetComponent<ParticleSystem>();
        if (system is null) return;
        system.StopAction = ParticleStopAction.Callback;
        _onStopped ??= OnParticleSystemStopped;
        system.Stopped -= _onStopped;
        system.Stopped += _onStopped;
    }

    protected override void OnDestroy()
    {
        if (system is not null && _onStopped is not null) system.Stopped -= _onStopped;
    }

    private void OnParticleSystemStopped(ParticleSystem stopped)
    {
        if (system is null || pool is null || !GameObject.ActiveSelf) return;
        pool.Release(system);
    }
}
