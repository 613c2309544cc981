/*
 * Mixes walking, idling, carrying and mowing into one procedural pose. ApplyPose first eases four
 * inputs from the animator, then advances a shared phase, and finally derives every limb's angle
 * from that phase and the eased weights. Because all parts read the same phase, legs, arms, torso
 * and head stay in step.
 */
namespace Game.Procedural;

/// <summary>
/// Poses the carer from the animator: legs and arms swing with "Velocity", the body breathes when
/// "Idle", the carrying layer (1) lifts the arms back to hold the stack, the mowing layer (2) pushes them forward.
/// </summary>
public sealed class CarerPose : Behaviour, IAnimatorPose
{
    [Authored] private Transform? _hips;
    [Authored] private Transform? _torso;
    [Authored] private Transform? _legLeft;
    [Authored] private Transform? _legRight;
    [Authored] private Transform? _armLeft;
    [Authored] private Transform? _armRight;
    [Authored] private Transform? _head;
    [Authored] private float _stride = 38f;
    [Authored] private float _stepsPerSecond = 2.6f;
    [NonSerialized] private float _phase;
    [NonSerialized] private float _speed;
    [NonSerialized] private float _carry;
    [NonSerialized] private float _mow;
    [NonSerialized] private Vector3 _hipsRest;

    protected override void Awake()
    {
        if (_hips is not null) _hipsRest = _hips.LocalPosition;
    }

    public void ApplyPose(Animator animator, float deltaTime)
    {
        // Idle overrides the velocity, so a value left in the animator can't keep the legs
        // running.
        var target = animator.GetBool(PlayerAnimationController.IdleParameter) ? 0f : animator.GetFloat(PlayerAnimationController.VelocityParameter);
        var blend = 1f - MathF.Exp(-deltaTime * 12f);
        _speed += (target - _speed) * blend;
        _carry += (animator.GetLayerWeight(PlayerAnimationController.CarryLayer) - _carry) * blend;
        _mow += (animator.GetLayerWeight(PlayerAnimationController.MowingLayer) - _mow) * blend;
        // The phase is accumulated, not computed from total time, so a change of speed alters the
        // pace without making the limbs jump. Full speed gives 2.6 cycles a second, standing about
        // 0.35.
        _phase += deltaTime * MathF.Tau * (_stepsPerSecond * MathF.Max(_speed, 0.001f) + 0.35f * (1f - _speed));

        var swing = MathF.Sin(_phase) * _stride * _speed;
        // The absolute sine lifts the hips twice per cycle, once for each leg; at rest a half-rate
        // sine takes over as slow breathing, about 5.7 s a breath.
        var bob = MathF.Abs(MathF.Sin(_phase)) * 0.09f * _speed + MathF.Sin(_phase * 0.5f) * 0.015f * (1f - _speed);
        if (_hips is not null) _hips.LocalPosition = _hipsRest + new Vector3(0f, bob, 0f);
        if (_legLeft is not null) _legLeft.LocalRotation = Rotation.Euler(swing, 0f, 0f);
        if (_legRight is not null) _legRight.LocalRotation = Rotation.Euler(-swing, 0f, 0f);

        // Carrying: arms reach back and up to steady the stack; mowing: both arms push forward.
        var armSwing = -swing * 0.8f * (1f - _carry) * (1f - _mow);
        // Mowing outranks carrying: full carry alone gives 62 degrees, full mowing gives -70
        // whatever the carry weight, and carry with half mowing gives 31 - 35 = -4.
        var lift = 62f * _carry * (1f - _mow) - 70f * _mow;
        var spread = 10f - 4f * _carry;
        // Replaces the normal arm swing, which has faded to zero at full carry, with a small sway
        // while walking.
        var sway = MathF.Sin(_phase) * 6f * _speed * _carry;
        // The spread is mirrored between the arms and shrinks from 10 to 6 degrees when carrying,
        // and to 0 when mowing.
        if (_armLeft is not null) _armLeft.LocalRotation = Rotation.Euler(armSwing + lift + sway, 0f, -spread * (1f - _mow));
        if (_armRight is not null) _armRight.LocalRotation = Rotation.Euler(-armSwing + lift - sway, 0f, spread * (1f - _mow));
        if (_torso is not null) _torso.LocalRotation = Rotation.Euler(6f * _speed + 4f * _carry, MathF.Sin(_phase) * 4f * _speed, 0f);
        if (_head is not null) _head.LocalRotation = Rotation.Euler(-4f * _speed, 0f, MathF.Sin(_phase * 0.5f) * 3f * (1f - _speed));
    }
}
