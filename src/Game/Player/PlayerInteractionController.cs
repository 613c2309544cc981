/*
 * Turns trigger callbacks into notifications for whoever has registered actions. Entry remembers
 * the player and starts a tween sequence that later raises the stay actions; exit forgets the
 * player and kills that sequence, so both handlers share the stored player, the entered flag and
 * the sequence.
 */
namespace Game.Player;

/// <summary>
/// A trigger volume beside a world object that tells its owner when the player enters, when the player
/// has stayed for <c>_waitToAction</c> seconds (once per entry) and when the player leaves.
/// </summary>
public sealed class PlayerInteractionController : Behaviour
{
    [Authored] private float _waitToAction = 0.5f;
    [NonSerialized] private bool _playerEntered;
    [NonSerialized] private bool _dontInteract;
    [NonSerialized] private Action? _onPlayerEnteredEvent;
    [NonSerialized] private Action? _onPlayerStayEvent;
    [NonSerialized] private Action? _onPlayerExitEvent;
    [NonSerialized] private Sequence? _playerStaySequence;
    [NonSerialized] private PlayerController? _playerController;

    public float WaitToAction => _waitToAction;

    public void AddPlayerEnteredAction(Action action) => _onPlayerEnteredEvent += action;

    public void AddPlayerStayAction(Action action) => _onPlayerStayEvent += action;

    public void RemovePlayerStayAction(Action action) => _onPlayerStayEvent -= action;

    public void AddPlayerExitAction(Action action) => _onPlayerExitEvent += action;

    public bool IsPlayerEntered() => _playerEntered;

    public PlayerController? GetPlayerController() => _playerController;

    public void SetDontInteract(bool state) => _dontInteract = state;

    protected override void OnTriggerEnter(Collider other)
    {
        var player = other.GetComponentInParent<PlayerController>();
        if (player is null) return;
        _playerController = player;
        // The player is stored before this check, so GetPlayerController can return one while
        // IsPlayerEntered is still false.
        if (_dontInteract) return;
        _playerEntered = true;
        _onPlayerEnteredEvent?.Invoke();
        RestartStayTimer();
    }

    protected override void OnTriggerExit(Collider other)
    {
        var player = other.GetComponentInParent<PlayerController>();
        // Only the player stored by the last entry can end the visit; other colliders leave the
        // state alone.
        if (player is null || player != _playerController || _dontInteract) return;
        _playerController = null;
        _playerEntered = false;
        _onPlayerExitEvent?.Invoke();
        // Stops a pending wait: leaving after 0.3 s of a 0.5 s wait raises no stay action.
        _playerStaySequence?.Kill();
        _playerStaySequence = Tweens.Sequence();
    }

    protected override void OnDestroy() => _playerStaySequence?.Kill();

    private void RestartStayTimer()
    {
        // At most one wait is pending; another entry, say by a second collider of the same player,
        // starts it again from zero.
        _playerStaySequence?.Kill();
        _playerStaySequence = Tweens.Sequence()
            .AppendInterval(_waitToAction)
            .AppendCallback(RunStayActions);
    }

    /// <summary>
    /// The event is read when the wait ends, so actions added or removed meanwhile count.
    /// </summary>
    private void RunStayActions() => _onPlayerStayEvent?.Invoke();
}
