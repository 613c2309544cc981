/*
 * Empties the player's stack one item at a time through a repeating timed cycle. Start hooks
 * TakeCycle and Stop to the zone's stay and exit actions. TakeCycle shows the progress bar and
 * schedules Take after the delay; Take sends the top item to the bin and calls TakeCycle again
 * while the player is inside. An empty stack, a missing player or an exit ends the cycle through
 * Stop.
 */
namespace Game.World;

/// <summary>A bin that takes items from the top of the stack, one per <c>_takeDuration</c>, while the player stands at it.</summary>
public sealed class TrashController : Behaviour
{
    [Authored] private Transform? _moveTranform;
    [Authored] private PlayerInteractionController? _playerInteractionController;
    [Authored] private InGameRadialAbstractProgressBar? _progressBar;
    [Authored] private float _takeDuration = 0.5f;
    [NonSerialized] private Sequence? _takeSequence;

    /// <summary>Raised when an item has been thrown away.</summary>
    public event Action<ResourceType>? TrashedEvent;

    public PlayerInteractionController? Zone => _playerInteractionController;

    protected override void Start()
    {
        if (_playerInteractionController is null) return;
        _playerInteractionController.AddPlayerStayAction(TakeCycle);
        _playerInteractionController.AddPlayerExitAction(Stop);
    }

    protected override void OnDestroy() => _takeSequence?.Kill();

    private void TakeCycle()
    {
        var player = _playerInteractionController?.GetPlayerController();
        if (player is null || !player.HasAnythingInStack())
        {
            Stop();
            return;
        }
        _progressBar?.Show();
        _progressBar?.SetValue(1f, _takeDuration);
        // Killing the earlier sequence keeps at most one take pending; a call during the wait
        // starts the full delay again.
        _takeSequence?.Kill();
        _takeSequence = Tweens.Sequence()
            .AppendInterval(_takeDuration)
            .AppendCallback(Take);
    }

    private void Take()
    {
        var item = _playerInteractionController?.GetPlayerController()?.GetResourceFromTop();
        if (item is not null)
        {
            // Read before the jump, because the landing callback destroys the item before it
            // raises the event.
            var type = item.ResourceType;
            var target = _moveTranform?.Position ?? Transform.Position;
            item.JumpTo(target, () =>
            {
                EngineObject.Destroy(item.GameObject);
                TrashedEvent?.Invoke(type);
            });
        }
        // Runs even when no item came off; TakeCycle then finds the empty stack and stops.
        if (_playerInteractionController is not null && _playerInteractionController.IsPlayerEntered()) TakeCycle();
    }

    private void Stop()
    {
        _progressBar?.Hide(false);
        _takeSequence?.Kill();
        _takeSequence = null;
    }
}
