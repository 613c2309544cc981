/*
 * SetTarget stores the target and hands it to the look-at constraint, which is left to do the
 * turning. Update then places the arrow on a circle of _radius around the player, on the target's
 * side. Hiding switches off the renderer and not the object, so Update keeps running and can show
 * the arrow again.
 */
namespace Game.Player;

/// <summary>The arrow at the carer's feet that points to where to go next; it hides when the target is close.</summary>
public sealed class PlayerArrowGuide : Singleton<PlayerArrowGuide>
{
    [Authored] private Transform? _playerTransform;
    [Authored] private Renderer? _renderer;
    [Authored] private float _radius = 2f;
    [Authored] private float _arrowHideDistance = 3f;
    [Authored] private LookAtConstraint? _lookAtConstraint;
    [Authored] private float _yPositionAdjustment;
    [NonSerialized] private Transform? _targetToLookAt;

    public Transform? Target => _targetToLookAt;

    public void SetTarget(Transform? target)
    {
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "SetTarget {0}", target), this);
        if (_lookAtConstraint is not null) _lookAtConstraint.Target = target;
        _targetToLookAt = target;
    }

    public void Hide() => SetTarget(null);

    protected override void Update()
    {
        if (!_targetToLookAt.IsAlive() || _playerTransform is null)
        {
            if (_renderer is not null && _renderer.Enabled) _renderer.Enabled = false;
            return;
        }
        var player = _playerTransform.Position;
        var target = _targetToLookAt!.Position;
        // Height is dropped so that a target above or below does not tilt the offset or shorten
        // its reach.
        var flat = new Vector3(target.X - player.X, 0f, target.Z - player.Z);
        var length = flat.Length();
        // A target straight above or below has no flat direction; zero keeps the arrow at the
        // player's own spot and avoids dividing by zero.
        var d = length > 0.00001f ? flat / length : Vector3.Zero;
        Transform.Position = player + d * _radius + new Vector3(0f, -1f + _yPositionAdjustment, 0f);
        // Unlike the placement, this distance includes height: 2 across and 3 up is about 3.6, so
        // the arrow shows at the default limit of 3.
        if (_renderer is not null) _renderer.Enabled = Vector3.Distance(target, player) > _arrowHideDistance;
    }
}
