namespace Game.World;

/// <summary>The ripe apple falls, rots after a while, and gives health to the player who touches it first.</summary>
public sealed class AppleWholeState : IAppleBaseState
{
    [Authored] private float _rottenContDown = 10f;

    /// <summary>Seconds left before it rots.</summary>
    public float RottenCountDown => _rottenContDown;

    /// <inheritdoc />
    public void EnterState(AppleStateManager apple)
    {
        if (apple.Rb is not null) apple.Rb.useGravity = true;
        Log.Info(apple.Name + " hello from the whole state");
    }

    /// <inheritdoc />
    public void UpdateState(AppleStateManager apple)
    {
        if (_rottenContDown >= 0f) _rottenContDown -= Time.DeltaTime;
        else apple.SwitchState(apple.rottenState);
    }

    /// <inheritdoc />
    public void HandleCollision(AppleStateManager apple, Collision collision)
    {
        if (!collision.GameObject.CompareTag("Player")) return;
        collision.GameObject.GetComponent<StateMachineExamplePlayerController>()?.AddHealth();
        apple.SwitchState(apple.chewedState);
    }
}
