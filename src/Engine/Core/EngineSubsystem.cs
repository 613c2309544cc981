namespace Engine.Core;

/// <summary>
/// A per-run service stepped by the frame loop (physics, tweens, drawing data).
/// Get one with <see cref="EngineRuntime.GetSubsystem{T}"/>; it lives as long as the run.
/// </summary>
public abstract class EngineSubsystem
{
    /// <summary>Lower runs first at each stage.</summary>
    public virtual int Order => 0;

    /// <summary>After input, before first-frame calls.</summary>
    protected internal virtual void OnFrameBegin() { }

    /// <summary>One physics step, after the physics-step calls of components.</summary>
    protected internal virtual void OnPhysicsStep(float fixedDeltaTime) { }

    /// <summary>After each physics step and its contact notices.</summary>
    protected internal virtual void OnAfterPhysicsStep(float fixedDeltaTime) { }

    /// <summary>After the frame calls and the routines.</summary>
    protected internal virtual void OnAfterUpdate() { }

    /// <summary>After the after-frame calls, before the host draws: what is drawn is built here.</summary>
    protected internal virtual void OnAfterLateUpdate() { }

    /// <summary>At the very end of the frame: after the drawing, the end-of-frame waits, deferred destroys and scene loads.</summary>
    protected internal virtual void OnFrameEnd() { }

    /// <summary>The run is over; release what was made.</summary>
    protected internal virtual void OnShutdown() { }
}
