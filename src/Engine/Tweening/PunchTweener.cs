using System.Numerics;

namespace Engine.Tweening;

/// <summary>
/// Swings a vector around its start value: offset = punch × sin(p × vibrato × π) × (1 − p) for eased
/// progress p, with the swings back past the start scaled by the elasticity (0..1). It ends at the start.
/// </summary>
internal sealed class PunchTweener : Tweener<Vector3>
{
    private readonly Vector3 _punch;
    private readonly int _vibrato;
    private readonly float _elasticity;

    public PunchTweener(TweenSystem system, object target, Func<object, Vector3> getter, Action<object, Vector3> setter,
        Vector3 punch, float duration, int vibrato, float elasticity)
        : base(system, target, getter, setter, Vector3.Zero, duration)
    {
        _punch = punch;
        _vibrato = Math.Max(1, vibrato);
        _elasticity = Math.Clamp(elasticity, 0f, 1f);
    }

    private protected override void OnStartup() => _end = _start;

    private protected override Vector3 Interpolate(Vector3 start, Vector3 end, float eased)
    {
        var p = Math.Clamp(eased, 0f, 1f);
        if (p >= 1f) return end;
        var swing = MathF.Sin(p * _vibrato * MathF.PI);
        if (swing < 0f) swing *= _elasticity;
        return start + (end - start) * p + _punch * (swing * (1f - p));
    }

    private protected override double Distance(Vector3 start, Vector3 end) => _punch.Length();

    private protected override Vector3 Add(Vector3 start, Vector3 offset) => start + offset;
}
