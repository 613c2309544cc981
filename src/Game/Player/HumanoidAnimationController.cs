/*
 * Update measures a speed, keeps it for Speed and writes it to the animator that Awake found on
 * the same object. A body, when set, supplies the speed directly; otherwise it comes from the
 * distance moved since the previous Update. The Play methods fire triggers on that animator and do
 * nothing without one.
 */
namespace Game.Player;

/// <summary>Feeds an animator with the object's speed, from its body or from how far it moved.</summary>
public sealed class HumanoidAnimationController : Behaviour
{
    public const string DancingParameter = "Dancing";
    public const string DeathParameter = "Death";
    public const string MovingParameter = "Moving";
    public const string SpeedParameter = "Speed";

    [Authored] private Rigidbody? _body;
    [NonSerialized] private float _speed;
    [NonSerialized] private Animator? _animator;
    [NonSerialized] private Vector3 _previousPosition;

    public float Speed => _speed;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        // Seeds the first measurement; otherwise the first Update would count the distance from
        // the world origin as movement.
        _previousPosition = Transform.Position;
    }

    protected override void Update()
    {
        if (_body is not null)
        {
            _speed = _body.Velocity.Length();
        }
        else
        {
            var position = Transform.Position;
            // Moving 0.1 units in 0.02 s gives 5; a zero frame time gives 0 instead of a division
            // by zero.
            _speed = Time.DeltaTime > 0f ? Vector3.Distance(position, _previousPosition) / Time.DeltaTime : 0f;
            _previousPosition = position;
        }
        _animator?.SetFloat(SpeedParameter, _speed);
    }

    public void PlayDancing() => _animator?.SetTrigger(DancingParameter);

    public void PlayDeath() => _animator?.SetTrigger(DeathParameter);

    public void PlayIdle() => _animator?.SetTrigger(MovingParameter);

    public void PlayAnimation(string animationId) => _animator?.SetTrigger(animationId);
}
