namespace Game.World;

/// <summary>The bitten apple shows its chewed model and is gone a few seconds later.</summary>
public sealed class AppleChewedState : IAppleBaseState
{
    [Authored] private float _destroyCountDown = 5f;

    /// <inheritdoc />
    public void EnterState(AppleStateManager apple)
    {
        apple.View?.SetActive(false);
        apple.ChewedView?.SetActive(true);
        Log.Info(apple.Name + " hello from the chewed state");
    }

    /// <inheritdoc />
    public void UpdateState(AppleStateManager apple)
    {
        if (_destroyCountDown > 0f) _destroyCountDown -= Time.DeltaTime;
        else EngineObject.Destroy(apple.GameObject);
    }

    /// <inheritdoc />
    public void HandleCollision(AppleStateManager apple, Collision collision)
    {
    }
}
