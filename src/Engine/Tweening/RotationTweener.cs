/*
 * Tweens a quaternion rotation whose start and end are kept as Euler angles. The base class works
 * in Vector3, so ReadValue and WriteValue convert on the way in and out, while Apply writes
 * quaternions directly. The mode decides both the path taken and how distance is measured.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A rotation given by Euler angles (degrees). <see cref="RotateMode.Fast"/> turns along the shortest arc
/// between the start rotation and the end one; <see cref="RotateMode.FastBeyond360"/> interpolates the
/// angles themselves, so (0, 720, 0) turns twice.
/// </summary>
internal sealed class RotationTweener : Tweener<Vector3>
{
    private readonly RotateMode _mode;
    /// <summary>
    /// Either this pair or the _readFrom and _writeTo pair with _owner is set, depending on the
    /// constructor; Read and Write pick by null check.
    /// </summary>
    private readonly Func<Quaternion>? _read;
    private readonly Action<Quaternion>? _write;
    private readonly Func<object, Quaternion>? _readFrom;
    private readonly Action<object, Quaternion>? _writeTo;
    private readonly object? _owner;

    /// <summary>
    /// The base accessors do nothing because real access goes through the overrides below, which
    /// use the fields set here.
    /// </summary>
    public RotationTweener(TweenSystem system, object target, Func<object, Quaternion> read, Action<object, Quaternion> write,
        Vector3 endEulerAngles, float duration, RotateMode mode)
        : base(system, target, static o => Vector3.Zero, static (o, v) => { }, endEulerAngles, Checked(read, write, duration))
    {
        _owner = target;
        _readFrom = read;
        _writeTo = write;
        _mode = mode;
    }

    public RotationTweener(TweenSystem system, Func<Quaternion> read, Action<Quaternion> write, Vector3 endEulerAngles, float duration,
        RotateMode mode)
        : base(system, static () => Vector3.Zero, static v => { }, endEulerAngles, Checked(read, write, duration))
    {
        _read = read;
        _write = write;
        _mode = mode;
    }

    // Checked before the base constructor registers the tween, so a refused tween never plays.
    private static float Checked(object? read, object? write, float duration)
    {
        ArgumentNullException.ThrowIfNull(read);
        ArgumentNullException.ThrowIfNull(write);
        return duration;
    }

    private Quaternion Read() => _read is not null ? _read() : _readFrom!(_owner!);

    private void Write(Quaternion q)
    {
        if (_write is not null) _write(q);
        else _writeTo!(_owner!, q);
    }

    private protected override Vector3 ReadValue() => Rotation.ToEulerAngles(Read());

    private protected override void WriteValue(Vector3 eulerAngles) => Write(Rotation.Euler(eulerAngles));

    private protected override void Apply(float eased)
    {
        if (_mode == RotateMode.FastBeyond360)
        {
            // Blending raw angles keeps full turns: from 0 to 720 on y, eased 0.25 gives 180.
            Write(Rotation.Euler(_start + (_end - _start) * eased));
            return;
        }
        // Only the end orientations count here, so 0 to 270 on one axis turns 90 the other way.
        Write(Quaternion.Normalize(Quaternion.Slerp(Rotation.Euler(_start), Rotation.Euler(_end), eased)));
    }

    private protected override Vector3 Interpolate(Vector3 start, Vector3 end, float eased) => start + (end - start) * eased;

    /// <summary>
    /// Matches the path of Apply: the angle between orientations for Fast, otherwise the straight
    /// length in angle space, 720 for (0, 720, 0) from zero.
    /// </summary>
    private protected override double Distance(Vector3 start, Vector3 end)
        => _mode == RotateMode.Fast ? Rotation.Angle(Rotation.Euler(start), Rotation.Euler(end)) : Vector3.Distance(start, end);

    /// <summary>
    /// Adds per axis without wrapping, so 350 plus 20 stays 370.
    /// </summary>
    private protected override Vector3 Add(Vector3 start, Vector3 offset) => start + offset;
}
