namespace Game.World;

/// <summary>One state of the example apple: entered once, updated every frame, told of collisions.</summary>
public interface IAppleBaseState
{
    /// <summary>The apple has just switched to this state.</summary>
    void EnterState(AppleStateManager apple);

    /// <summary>One frame in this state.</summary>
    void UpdateState(AppleStateManager apple);

    /// <summary>Something hit the apple while in this state.</summary>
    void HandleCollision(AppleStateManager apple, Collision collision);
}
