using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Tween shortcuts for transforms: moves, jumps, scales and rotations. Each tween has the transform as
/// its target, so <see cref="DOKill"/> stops them and a destroyed object stops them quietly.
/// </summary>
public static class TransformTweenExtensions
{
    private static TweenSystem System => TweenSystem.Current;

    /// <summary>Moves to a world position.</summary>
    public static Tweener<Vector3> DOMove(this Transform transform, Vector3 endValue, float duration)
        => new Vector3Tweener(System, transform, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v, endValue, duration);

    /// <summary>Moves the world x only.</summary>
    public static Tweener<float> DOMoveX(this Transform transform, float endValue, float duration)
        => new FloatTweener(System, transform, static o => ((Transform)o).Position.X, static (o, v) => SetWorld(o, 0, v), endValue, duration);

    /// <summary>Moves the world y only.</summary>
    public static Tweener<float> DOMoveY(this Transform transform, float endValue, float duration)
        => new FloatTweener(System, transform, static o => ((Transform)o).Position.Y, static (o, v) => SetWorld(o, 1, v), endValue, duration);

    /// <summary>Moves the world z only.</summary>
    public static Tweener<float> DOMoveZ(this Transform transform, float endValue, float duration)
        => new FloatTweener(System, transform, static o => ((Transform)o).Position.Z, static (o, v) => SetWorld(o, 2, v), endValue, duration);

    /// <summary>Moves to a position in the parent's space.</summary>
    public static Tweener<Vector3> DOLocalMove(this Transform transform, Vector3 endValue, float duration)
        => new Vector3Tweener(System, transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v, endValue, duration);

    /// <summary>Moves the local x only.</summary>
    public static Tweener<float> DOLocalMoveX(this Transform transform, float endValue, float duration)
        => new FloatTweener(System, transform, static o => ((Transform)o).LocalPosition.X, static (o, v) => SetLocal(o, 0, v), endValue, duration);

    /// <summary>Moves the local y only.</summary>
    public static Tweener<float> DOLocalMoveY(this Transform transform, float endValue, float duration)
        => new FloatTweener(System, transform, static o => ((Transform)o).LocalPosition.Y, static (o, v) => SetLocal(o, 1, v), endValue, duration);

    /// <summary>Moves the local z only.</summary>
    public static Tweener<float> DOLocalMoveZ(this Transform transform, float endValue, float duration)
        => new FloatTweener(System, transform, static o => ((Transform)o).LocalPosition.Z, static (o, v) => SetLocal(o, 2, v), endValue, duration);

    /// <summary>
    /// Jumps to a world point: the ground track follows the tween's ease and the height rises and falls
    /// in <paramref name="numJumps"/> arcs of <paramref name="jumpPower"/> units above it.
    /// </summary>
    public static Tweener<Vector3> DOJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration)
        => new JumpTweener(System, transform, static o => ((Transform)o).Position, static (o, v) => ((Transform)o).Position = v,
            endValue, jumpPower, numJumps, duration);

    /// <summary>Like <see cref="DOJump"/> in the parent's space (local position, local up).</summary>
    public static Tweener<Vector3> DOLocalJump(this Transform transform, Vector3 endValue, float jumpPower, int numJumps, float duration)
        => new JumpTweener(System, transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v,
            endValue, jumpPower, numJumps, duration);

    /// <summary>Scales to a local scale.</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, Vector3 endValue, float duration)
        => new Vector3Tweener(System, transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v, endValue, duration);

    /// <summary>Uniform scale to (s, s, s).</summary>
    public static Tweener<Vector3> DOScale(this Transform transform, float endValue, float duration)
        => transform.DOScale(new Vector3(endValue), duration);

    /// <summary>Scales the local x only.</summary>
    public static Tweener<float> DOScaleX(this Transform transform, float endValue, float duration)
        => new FloatTweener(System, transform, static o => ((Transform)o).LocalScale.X, static (o, v) => SetScale(o, 0, v), endValue, duration);

    /// <summary>Scales the local y only.</summary>
    public static Tweener<float> DOScaleY(this Transform transform, float endValue, float duration)
        => new FloatTweener(System, transform, static o => ((Transform)o).LocalScale.Y, static (o, v) => SetScale(o, 1, v), endValue, duration);

    /// <summary>Scales the local z only.</summary>
    public static Tweener<float> DOScaleZ(this Transform transform, float endValue, float duration)
        => new FloatTweener(System, transform, static o => ((Transform)o).LocalScale.Z, static (o, v) => SetScale(o, 2, v), endValue, duration);

    /// <summary>
    /// Rotates in world space to Euler angles (degrees): by the shortest way (<see cref="RotateMode.Fast"/>)
    /// or through the angles themselves (<see cref="RotateMode.FastBeyond360"/>, so 720 turns twice).
    /// </summary>
    public static Tweener<Vector3> DORotate(this Transform transform, Vector3 endEulerAngles, float duration, RotateMode mode = RotateMode.Fast)
        => new RotationTweener(System, transform, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v,
            endEulerAngles, duration, mode);

    /// <summary>Like <see cref="DORotate"/> for the local rotation.</summary>
    public static Tweener<Vector3> DOLocalRotate(this Transform transform, Vector3 endEulerAngles, float duration, RotateMode mode = RotateMode.Fast)
        => new RotationTweener(System, transform, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v,
            endEulerAngles, duration, mode);

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> DORotateQuaternion(this Transform transform, Quaternion endValue, float duration)
        => new QuaternionTweener(System, transform, static o => ((Transform)o).Rotation, static (o, v) => ((Transform)o).Rotation = v, endValue, duration);

    /// <summary>Turns to a local rotation along the shortest arc.</summary>
    public static Tweener<Quaternion> DOLocalRotateQuaternion(this Transform transform, Quaternion endValue, float duration)
        => new QuaternionTweener(System, transform, static o => ((Transform)o).LocalRotation, static (o, v) => ((Transform)o).LocalRotation = v,
            endValue, duration);

    /// <summary>
    /// A punch of the local scale: it swings around its start by <paramref name="punch"/>, <paramref name="vibrato"/>
    /// times over the duration, fading out, and ends where it started.
    /// </summary>
    public static Tweener<Vector3> DOPunchScale(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => new PunchTweener(System, transform, static o => ((Transform)o).LocalScale, static (o, v) => ((Transform)o).LocalScale = v,
            punch, duration, vibrato, elasticity);

    /// <summary>A punch of the local position (see <see cref="DOPunchScale"/>).</summary>
    public static Tweener<Vector3> DOPunchPosition(this Transform transform, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
        => new PunchTweener(System, transform, static o => ((Transform)o).LocalPosition, static (o, v) => ((Transform)o).LocalPosition = v,
            punch, duration, vibrato, elasticity);

    /// <summary>Kills the tweens of this object (the transform, or any component or object given).</summary>
    public static int DOKill(this EngineObject target, bool complete = false) => Tweens.Kill(target, complete);

    private static void SetWorld(object o, int axis, float v)
    {
        var t = (Transform)o;
        t.Position = With(t.Position, axis, v);
    }

    private static void SetLocal(object o, int axis, float v)
    {
        var t = (Transform)o;
        t.LocalPosition = With(t.LocalPosition, axis, v);
    }

    private static void SetScale(object o, int axis, float v)
    {
        var t = (Transform)o;
        t.LocalScale = With(t.LocalScale, axis, v);
    }

    private static Vector3 With(Vector3 p, int axis, float v)
    {
        if (axis == 0) p.X = v;
        else if (axis == 1) p.Y = v;
        else p.Z = v;
        return p;
    }
}
