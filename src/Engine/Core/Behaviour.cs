using System.Collections;

namespace Engine.Core;

/// <summary>A component with an on/off switch and resumable routines.</summary>
public abstract class Behaviour : Component
{
    [NonSerialized] private bool _enabled = true;

    /// <summary>Switching a behaviour off stops its per-frame calls and its routines.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (_gameObject is not null) RefreshActivation();
        }
    }

    public override bool EnabledSelf => _enabled;

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (!IsActiveAndEnabled)
            throw new InvalidOperationException($"Routine cannot be started on '{Name}' ({GetType().Name}) because it is not active and enabled.");
        return EngineRuntime.Current.Routines.Start(this, routine);
    }

    /// <summary>Stops a routine started here; null does nothing.</summary>
    public void StopRoutine(Routine? routine)
    {
        if (routine is null) return;
        EngineRuntime.Current.Routines.Stop(routine);
    }

    /// <summary>Stops every routine of this behaviour.</summary>
    public void StopAllRoutines() => EngineRuntime.Current.Routines.StopAll(this);

    internal void SetEnabledWithoutNotify(bool value) => _enabled = value;
}
