namespace Game.Player;

/// <summary>The carer's animation switches: walking speed, idle, the carrying layer (1) and the mowing layer (2).</summary>
public sealed class PlayerAnimationController : Behaviour
{
    public const string VelocityParameter = "Velocity";
    public const string IdleParameter = "Idle";
    public const int CarryLayer = 1;
    public const int MowingLayer = 2;

    [Authored] private PlayerStackController? _playerStackController;
    [Authored] private Animator? _animator;

    /// <summary>The "Velocity" parameter.</summary>
    public float Velocity { get; private set; }

    /// <summary>The "Idle" parameter.</summary>
    public bool Idle { get; private set; } = true;

    /// <summary>Weight of the carrying layer.</summary>
    public float CarryWeight { get; private set; }

    /// <summary>Weight of the mowing layer.</summary>
    public float MowingWeight { get; private set; }

    public void SetMove(float value)
    {
        Idle = false;
        Velocity = value;
        if (_animator is null) return;
        _animator.SetBool(IdleParameter, false);
        _animator.SetFloat(VelocityParameter, value);
    }

    public void SetIdle(bool state)
    {
        Idle = state;
        _animator?.SetBool(IdleParameter, state);
    }

    public void SetStack(bool state)
    {
        CarryWeight = state ? 1f : 0f;
        _animator?.SetLayerWeight(CarryLayer, CarryWeight);
    }

    /// <summary>The mowing pose hides the carried stack.</summary>
    public void SetMowing(bool state)
    {
        MowingWeight = state ? 1f : 0f;
        _animator?.SetLayerWeight(MowingLayer, MowingWeight);
        _playerStackController?.StackState(!state);
    }
}
