namespace Engine.Tweening;

/// <summary>How a rotation tween given by Euler angles travels.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 180 degrees).</summary>
    Fast,
    /// <summary>The Euler angles themselves are interpolated, so a turn may exceed 360 degrees.</summary>
    FastBeyond360,
}
