namespace Engine.Tests.Tweening;

/// <summary>A subsystem that makes the run's first tween from inside a frame stage.</summary>
internal sealed class FirstTweenInStage : EngineSubsystem
{
    public float Value;
    private bool _made;

    protected internal override void OnAfterUpdate()
    {
        if (_made) return;
        _made = true;
        Tweens.To(() => Value, v => Value = v, 1f, 0.25f).SetEase(Ease.Linear);
    }
}
