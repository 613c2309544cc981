using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// A jump to a point: the position moves along the straight line by the tween's ease, and on top of
/// that the height rises and falls in <c>jumps</c> parabolic arcs of height <c>power</c>.
/// </summary>
internal sealed class JumpTweener : Tweener<Vector3>
{
    private readonly float _power;
    private readonly int _jumps;

    public JumpTweener(TweenSystem system, object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        Vector3 end, float power, int jumps, float duration)
        : base(system, target, getter, setter, end, CheckJumps(jumps, duration))
    {
        _power = power;
        _jumps = jumps;
    }

    public JumpTweener(TweenSystem system, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float power, int jumps, float duration)
        : base(system, getter, setter, end, CheckJumps(jumps, duration))
    {
        _power = power;
        _jumps = jumps;
    }

    private static float CheckJumps(int jumps, float duration)
        => jumps >= 1 ? duration : throw new ArgumentOutOfRangeException(nameof(jumps), "A jump needs at least one arc.");

    private protected override Vector3 Interpolate(Vector3 start, Vector3 end, float eased)
    {
        var p = start + (end - start) * eased;
        // The arcs follow the same eased progress, held within the jump so an overshooting ease adds no extra hop.
        var phase = Math.Clamp(eased, 0f, 1f) * _jumps;
        var within = phase - MathF.Floor(phase);
        if (phase >= _jumps) within = 0f;
        p.Y += _power * 4f * within * (1f - within);
        return p;
    }

    private protected override double Distance(Vector3 start, Vector3 end) => Vector3.Distance(start, end);

    private protected override Vector3 Add(Vector3 start, Vector3 offset) => start + offset;
}
