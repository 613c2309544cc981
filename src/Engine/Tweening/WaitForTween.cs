namespace Engine.Tweening;

/// <summary>A routine wait that ends when its tween completes or is killed.</summary>
internal sealed class WaitForTween(Tween tween) : CustomYieldInstruction
{
    public override bool KeepWaiting => tween.IsActive && !tween.IsComplete;
}
