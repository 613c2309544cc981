namespace Engine;

/// <summary>Which moment of the frame advances a tween.</summary>
public enum UpdateType
{
    /// <summary>Every frame, after the frame calls and routines of components.</summary>
    Normal,
    /// <summary>Every frame, after the after-frame (late) calls.</summary>
    Late,
    /// <summary>Every physics step, with the fixed step.</summary>
    Fixed,
    /// <summary>Only by <see cref="Tweens.ManualUpdate"/>.</summary>
    Manual,
}
