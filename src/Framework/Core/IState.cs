using Engine;

namespace KiruGames;

/// <summary>One state of a <see cref="StateManager"/>.</summary>
public interface IState
{
    /// <summary>Called when the manager switches to this state (and on its first frame).</summary>
    void EnterState(StateManager manager);

    /// <summary>Called every frame while this state is active.</summary>
    void UpdateState(StateManager manager);

    /// <summary>Called when the manager's object starts touching something.</summary>
    void HandleCollision(StateManager manager, Collision collision);
}
