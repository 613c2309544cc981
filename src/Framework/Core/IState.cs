using Engine;

namespace KiruGames;

/// <summary>One state of a <see cref="StateManager"/>.</summary>
public interface IState
{
    void EnterState(StateManager manager);

    void UpdateState(StateManager manager);

    void HandleCollision(StateManager manager, Collision collision);
}
