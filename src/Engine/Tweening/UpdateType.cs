namespace Engine.Tweening;

/// <summary>Which moment of the frame advances a tween.</summary>
public enum UpdateType
{
    /// <summary>Every frame, after the frame calls and routines of components.</summary>
    Normal,
    /// <summary>Every frame, after the after-frame (late) calls.</summary>
    Late,
    /// <summary>
    /// Every physics step, by the fixed step (also when ignoring the time scale); no physics steps run
    /// while the time scale is 0, so these tweens wait then too.
    /// </summary>
    Fixed,
    /// <summary>Only by <see cref="Tweens.ManualUpdate"/>.</summary>
    Manual,
}
