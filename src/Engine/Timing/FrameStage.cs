namespace Engine.Timing;

/// <summary>The stages of one frame, in the order they run.</summary>
public enum FrameStage
{
    /// <summary>The host's events and the engine's input and frame-begin work.</summary>
    Input,

    /// <summary>First-frame calls of components that have not started.</summary>
    Starts,

    /// <summary>Every physics step of the frame: physics-step calls, the world's step, contacts.</summary>
    PhysicsSteps,

    /// <summary>The frame calls.</summary>
    Updates,

    /// <summary>Routines, tweens and delayed calls after the frame calls.</summary>
    RoutinesAndTweens,

    /// <summary>The after-frame calls.</summary>
    LateUpdates,

    /// <summary>The UI's draw lists, late tweens and the overlay's windows.</summary>
    UiBuild,

    /// <summary>The host's drawing (none headless); its passes are timed on their own.</summary>
    Draw,

    /// <summary>End-of-frame waits, deferred destroys and scene loads.</summary>
    EndOfFrame,
}
