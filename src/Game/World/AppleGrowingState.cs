namespace Game.World;

/// <summary>The apple swells from its starting size until its x scale reaches 1.</summary>
public sealed class AppleGrowingState : IAppleBaseState
{
    [Authored] private Vector3 _startingSize = new(0.1f, 0.1f, 0.1f);
    [Authored] private Vector3 _growScalar = new(0.1f, 0.1f, 0.1f);

    /// <inheritdoc />
    public void EnterState(AppleStateManager apple)
    {
        apple.Transform.LocalScale = _startingSize;
        Log.Info(apple.Name + " hello from the growing state");
    }

    /// <inheritdoc />
    public void UpdateState(AppleStateManager apple)
    {
        if (apple.Transform.LocalScale.X < 1f) apple.Transform.LocalScale += _growScalar * Time.DeltaTime;
        else apple.SwitchState(apple.wholeState);
    }

    /// <inheritdoc />
    public void HandleCollision(AppleStateManager apple, Collision collision)
    {
    }
}
