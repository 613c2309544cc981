/*
 * Takes a pile through three stages: JumpTo drops it, Collect launches it upward when the player
 * enters the zone, and Update chases that player and pays. Collect stores the player, but Update
 * stays idle until the launch move ends and sets _moveToPlayer. The pile destroys itself right
 * after paying.
 */
namespace Game.World;

/// <summary>
/// The coin pile a served child drops: it lands on the floor, and when the player walks into it, it
/// pops up, homes in on the carer 0.3 units per frame and pays into the wallet.
/// </summary>
public sealed class InteractableMoneyController : Behaviour
{
    private const float DropJumpHeight = 3f;
    private const float HomingStep = 0.3f;
    private const float CollectDistance = 0.5f;
    private static readonly Vector3 TargetOffset = new(0f, 2f, 0f);

    [Authored] private PlayerInteractionController? _playerInteractionController;
    [Authored] private float _jumpDuration = 0.5f;
    [Authored] private int _moneyToAddCount = 10;
    [NonSerialized] private PlayerController? _playerController;
    [NonSerialized] private bool _moveToPlayer;

    public int MoneyToAddCount => _moneyToAddCount;

    /// <summary>
    /// Turns true once Collect has a player, before the money reaches the wallet.
    /// </summary>
    public bool IsCollected => _playerController is not null;

    public void Configure(int moneyToAddCount) => _moneyToAddCount = moneyToAddCount;

    /// <summary>Lands the pile at a point with a high hop, straightening and squashing on the way.</summary>
    public void JumpTo(Vector3 jumpPosition)
    {
        var t = Transform;
        t.DOJump(jumpPosition, DropJumpHeight, 1, _jumpDuration).SetEase(Ease.InCirc);
        t.DORotate(Vector3.Zero, _jumpDuration);
        Tweens.Sequence()
            .Append(t.DOScale(1.4f, _jumpDuration / 2f))
            .Append(t.DOScale(1f, _jumpDuration / 2f));
    }

    protected override void Start() => _playerInteractionController?.AddPlayerEnteredAction(Collect);

    protected override void Update()
    {
        if (!_moveToPlayer || !_playerController.IsAlive()) return;
        var target = _playerController!.Transform.Position + TargetOffset;
        var position = Transform.Position;
        var toTarget = target - position;
        var distance = toTarget.Length();
        // Landing exactly on the target when it is within one step prevents overshoot. With a
        // still player, a gap of 1.0 shrinks to 0.7, then 0.4, which is under CollectDistance and
        // pays.
        position = distance <= HomingStep ? target : position + toTarget / distance * HomingStep;
        Transform.Position = position;
        if (Vector3.Distance(position, target) >= CollectDistance) return;
        // Cleared before paying, so a further Update cannot pay twice.
        _moveToPlayer = false;
        _playerController.ChangeMoneyCount(_moneyToAddCount);
        GameSounds.Coin(position);
        EngineObject.Destroy(GameObject);
    }

    /// <summary>
    /// The closing shrink may still be running when the pile is paid out.
    /// </summary>
    protected override void OnDestroy() => Tweens.Kill(Transform);

    private void Collect()
    {
        if (_playerInteractionController is null) return;
        _playerController = _playerInteractionController.GetPlayerController();
        _playerInteractionController.SetDontInteract(true);
        var rx = GameRandom.Range(-1.5f, 1.5f);
        var rz = GameRandom.Range(-1.5f, 1.5f);
        var t = Transform;
        // An unfinished landing hop would otherwise compete with the launch for the same
        // transform.
        Tweens.Kill(t);
        var p = t.Position;
        // The flag hangs on the move, not the whole sequence, so homing starts while the last
        // 0.1-second shrink plays.
        Tweens.Sequence()
            .Append(t.DOMove(new Vector3(p.X + rx, p.Y + 2.5f, p.Z + rz), _jumpDuration).SetEase(Ease.OutQuint).OnComplete(() => _moveToPlayer = true))
            .Join(t.DORotateQuaternion(GameRandom.Rotation, _jumpDuration))
            .Join(t.DOScale(1.3f, _jumpDuration))
            .Append(t.DOScale(0.8f, 0.1f));
    }
}
