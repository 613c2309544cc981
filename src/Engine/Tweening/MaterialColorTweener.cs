/*
 * Tweens one named colour property of a material, through static accessors that call back into the
 * tweener's own Read and Write.
 */
using System.Numerics;

namespace Engine.Tweening;

/// <summary>A named colour property of a material.</summary>
internal sealed class MaterialColorTweener : Tweener<Color>
{
    private readonly Material _material;
    private readonly string _property;

    /// <summary>
    /// The accessors cast their argument to this class, so the base must hand them the tweener, not
    /// the material. Both fields are assigned only after the base constructor returns, so it must
    /// not read or write the value.
    /// </summary>
    public MaterialColorTweener(TweenSystem system, Material material, string property, Color end, float duration)
        : base(system, static o => ((MaterialColorTweener)o).Read(), static (o, v) => ((MaterialColorTweener)o).Write(v), end, duration, material)
    {
        _material = material;
        _property = property;
    }

    private Color Read() => _material.GetColor(_property);

    private void Write(Color value) => _material.SetColor(_property, value);

    private protected override Color Interpolate(Color start, Color end, float eased) => Color.LerpUnclamped(start, end, eased);

    private protected override double Distance(Color start, Color end) => Vector4.Distance(start.ToVector4(), end.ToVector4());

    private protected override Color Add(Color start, Color offset)
        => new(start.R + offset.R, start.G + offset.G, start.B + offset.B, start.A + offset.A);
}
