namespace Engine.Tests.Tweening;

/// <summary>Starts a linear tween of its probe on its first frame.</summary>
internal sealed class TweenStarter : Behaviour
{
    public TweenProbe? Probe;

    protected override void Start() => Probe?.To(1f, 1f).SetEase(Ease.Linear);
}
