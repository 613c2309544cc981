/*
 * Blends three animator flags into one procedural pose. Awake records the rest positions; each
 * ApplyPose call eases a weight per flag towards 0 or 1, then scales sine waves by those weights
 * and writes the result to the transforms. Moods overlap while one fades into another, and a
 * missing transform is skipped.
 */
namespace Game.Procedural;

/// <summary>
/// Poses a child from its animator: "Cry" shakes the body and throws the hands up, "Happy" bounces
/// and sways, "Sleep" lays the baby back and breathes slowly.
/// </summary>
public sealed class BabyPose : Behaviour, IAnimatorPose
{
    [Authored] private Transform? _baby;
    [Authored] private Transform? _head;
    [Authored] private Transform? _handLeft;
    [Authored] private Transform? _handRight;
    [NonSerialized] private float _time;
    [NonSerialized] private float _cry;
    [NonSerialized] private float _happy;
    [NonSerialized] private float _sleep;
    [NonSerialized] private Vector3 _babyRest;
    [NonSerialized] private Vector3 _leftRest;
    [NonSerialized] private Vector3 _rightRest;

    protected override void Awake()
    {
        // Positions are later set as rest plus offset, so offsets don't pile up from frame to
        // frame.
        if (_baby is not null) _babyRest = _baby.LocalPosition;
        if (_handLeft is not null) _leftRest = _handLeft.LocalPosition;
        if (_handRight is not null) _rightRest = _handRight.LocalPosition;
    }

    public void ApplyPose(Animator animator, float deltaTime)
    {
        _time += deltaTime;
        // Exponential easing makes the fade independent of frame rate: a weight covers about 12 %
        // of the remaining gap in 1/60 s and 63 % in 1/8 s.
        var blend = 1f - MathF.Exp(-deltaTime * 8f);
        _cry += ((animator.GetBool(ChildVisualController.CryParameter) ? 1f : 0f) - _cry) * blend;
        _happy += ((animator.GetBool(ChildVisualController.HappyParameter) ? 1f : 0f) - _happy) * blend;
        _sleep += ((animator.GetBool(ChildVisualController.SleepParameter) ? 1f : 0f) - _sleep) * blend;

        var shake = MathF.Sin(_time * 26f) * 7f * _cry;
        // The absolute value folds the sine into hops that never dip below rest, about 2.2 a
        // second when happy.
        var bounce = MathF.Abs(MathF.Sin(_time * 7f)) * 0.22f * _happy + MathF.Abs(MathF.Sin(_time * 13f)) * 0.05f * _cry;
        var breathe = 1f + MathF.Sin(_time * 2.2f) * 0.04f * _sleep;
        if (_baby is not null)
        {
            _baby.LocalPosition = _babyRest + new Vector3(0f, bounce - 0.18f * _sleep, 0.1f * _sleep);
            _baby.LocalRotation = Rotation.Euler(55f * _sleep, 0f, shake + MathF.Sin(_time * 5f) * 8f * _happy);
            // Height takes the inverse of the width, so the body flattens as it widens: 1.04 wide
            // gives about 0.96 high.
            _baby.LocalScale = new Vector3(breathe, 1f / breathe, breathe);
        }
        if (_head is not null) _head.LocalRotation = Rotation.Euler(-10f * _cry, 0f, MathF.Sin(_time * 4f) * 6f * _happy);
        var wave = MathF.Sin(_time * 18f) * 0.08f;
        var up = new Vector3(0f, 0.45f * _cry + 0.3f * _happy, -0.05f * _cry);
        // The hands move outwards in mirror image and wave in opposite phase, one up while the
        // other is down.
        if (_handLeft is not null) _handLeft.LocalPosition = _leftRest + up + new Vector3(-0.1f * _cry, wave * _cry, 0f);
        if (_handRight is not null) _handRight.LocalPosition = _rightRest + up + new Vector3(0.1f * _cry, -wave * _cry, 0f);
    }
}
