using Engine;

namespace KiruGames;

/// <summary>Hosts one active <see cref="IState"/>: entered on the first frame, updated every frame, told of collisions.</summary>
public class StateManager : Behaviour
{
    [NonSerialized] private IState? _currentState;

    /// <summary>The active state; setting it does not enter it (use <see cref="SwitchState"/> for that).</summary>
    public IState? CurrentState
    {
        get => _currentState;
        set => _currentState = value;
    }

    /// <summary>Replaces the current state and enters the new one; the state left is not told.</summary>
    public void SwitchState(IState state)
    {
        _currentState = state;
        state.EnterState(this);
    }

    protected override void Start() => _currentState?.EnterState(this);

    protected override void Update() => _currentState?.UpdateState(this);

    protected override void OnCollisionEnter(Collision collision) => _currentState?.HandleCollision(this, collision);
}
