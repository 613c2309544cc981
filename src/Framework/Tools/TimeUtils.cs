using Engine;

namespace KiruGames.Tools;

/// <summary>Frame time helpers.</summary>
public static class TimeUtils
{
    /// <summary>The unscaled frame time, or <paramref name="maxValue"/> when that is smaller.</summary>
    public static float ClampedUnscaledDeltaTime(float maxValue) => MathF.Min(Time.UnscaledDeltaTime, maxValue);
}
