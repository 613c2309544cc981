/*
 * Calls pass straight through to the stack and money controllers, and no state is kept here beyond
 * the three references. A missing controller is tolerated: commands do nothing, and queries answer
 * false, null or zero. The movement controller has no forwarding methods and is reached through
 * its property.
 */
namespace Game.Player;

/// <summary>The player character's facade: world objects reach the stack, the wallet and the movement only through it.</summary>
public sealed class PlayerController : Behaviour
{
    [Authored] private PlayerMoneyController? _playerMoneyController;
    [Authored] private PlayerStackController? _playerStackController;
    [Authored] private PlayerMovementController? _playerMovementController;

    public PlayerStackController? StackController => _playerStackController;

    public PlayerMoneyController? MoneyController => _playerMoneyController;

    public PlayerMovementController? MovementController => _playerMovementController;

    /// <summary>
    /// Without a stack controller this is false, which reads as full, while HasAnythingInStack is
    /// also false, which reads as empty; callers then neither add nor take.
    /// </summary>
    public bool IsStackNotFull() => _playerStackController is not null && _playerStackController.IsStackNotFull();

    public bool HasAnythingInStack() => _playerStackController is not null && _playerStackController.HasAnythingInStack();

    /// <summary>
    /// Without a stack controller the resource is not taken and the caller gets no sign of it, so
    /// check IsStackNotFull first.
    /// </summary>
    public void AddResource(ResourceController resource) => _playerStackController?.AddResource(resource);

    public ResourceController? TryGetResourceType(ResourceType resourceType) => _playerStackController?.TryGetResourceType(resourceType);

    public ResourceController? GetResourceFromTop() => _playerStackController?.GetResourceFromTop();

    /// <summary>
    /// The zero fallback is the world origin and looks like a real position, so it does not tell a
    /// caller that the stack is missing.
    /// </summary>
    public Vector3 GetStackPosition() => _playerStackController?.GetStackPosition() ?? Vector3.Zero;

    public void SetStackMaxCount(int count) => _playerStackController?.SetStackMaxCount(count);

    public void ChangeMoneyCount(int value) => _playerMoneyController?.ChangeMoneyCount(value);

    /// <summary>Changes the balance; with <paramref name="saveStore"/> false the caller commits the store.</summary>
    public void ChangeMoneyCount(int value, bool saveStore) => _playerMoneyController?.ChangeMoneyCount(value, saveStore);

    public void SetMoneyCount(int value) => _playerMoneyController?.SetMoneyCount(value);

    /// <summary>
    /// Zero can mean an empty balance or no money controller.
    /// </summary>
    public int GetMoneyCount() => _playerMoneyController?.GetMoneyCount() ?? 0;

    public bool IfHaveMoney() => _playerMoneyController is not null && _playerMoneyController.IfHaveMoney();

    public GameObject? GetMoneyObject() => _playerMoneyController?.GetMoneyObject();
}
