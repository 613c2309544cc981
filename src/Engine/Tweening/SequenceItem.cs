namespace Engine.Tweening;

/// <summary>One entry of a sequence's timeline: a tween or a callback at a time.</summary>
internal struct SequenceItem
{
    public double Time;
    public Tween? Tween;
    public Action? Callback;
}
