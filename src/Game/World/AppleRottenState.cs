/*
 * Entered from AppleWholeState when its countdown runs out, this state has no timer of its own and
 * lasts until a collision with the player moves the apple to chewedState.
 */
namespace Game.World;

/// <summary>The rotten apple turns black and takes health from the player who touches it.</summary>
public sealed class AppleRottenState : IAppleBaseState
{
    /// <inheritdoc />
    public void EnterState(AppleStateManager apple)
    {
        Blacken(apple.View);
        Blacken(apple.ChewedView);
        Log.Info(apple.Name + " hello from the rotten state");
    }

    /// <inheritdoc />
    public void UpdateState(AppleStateManager apple)
    {
    }

    /// <inheritdoc />
    public void HandleCollision(AppleStateManager apple, Collision collision)
    {
        if (!collision.GameObject.CompareTag("Player")) return;
        collision.GameObject.GetComponent<StateMachineExamplePlayerController>()?.DetractHealth();
        // Leaving this state stops further damage, since the chewed state ignores collisions.
        apple.SwitchState(apple.chewedState);
    }

    private static void Blacken(GameObject? model)
    {
        if (model is null) return;
        // Inactive renderers are included so a model that is still hidden is already black when
        // shown.
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) renderer.Material.Color = Color.Black;
    }
}
