namespace Engine.Tests.Tweening;

/// <summary>A float to tween and a journal of what happened to it, with the time of each entry.</summary>
internal sealed class TweenProbe
{
    public float Value;
    public readonly List<string> Events = new();

    public float Get() => Value;

    public void Set(float v) => Value = v;

    /// <summary>Records "name@seconds" using the engine's scaled time.</summary>
    public Action Mark(string name)
        => () => Events.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{name}@{Time.TimeSinceStart:0.###}"));

    public Tweener<float> To(float end, float duration) => Tweens.To(Get, Set, end, duration);
}
