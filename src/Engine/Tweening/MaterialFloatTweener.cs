/*
 * Tweens one named float property of a material, through static accessors that call back into the
 * tweener's own Read and Write.
 */
namespace Engine.Tweening;

/// <summary>A named float property of a material.</summary>
internal sealed class MaterialFloatTweener : Tweener<float>
{
    private readonly Material _material;
    private readonly string _property;

    /// <summary>
    /// The lambdas capture nothing and find the material and property through the tweener they
    /// receive. Those fields are still null while the base constructor runs, so the start value has
    /// to be read later.
    /// </summary>
    public MaterialFloatTweener(TweenSystem system, Material material, string property, float end, float duration)
        : base(system, static o => ((MaterialFloatTweener)o).Read(), static (o, v) => ((MaterialFloatTweener)o).Write(v), end, duration, material)
    {
        _material = material;
        _property = property;
    }

    private float Read() => _material.GetFloat(_property);

    private void Write(float value) => _material.SetFloat(_property, value);

    private protected override float Interpolate(float start, float end, float eased) => start + (end - start) * eased;

    private protected override double Distance(float start, float end) => Math.Abs(end - start);

    private protected override float Add(float start, float offset) => start + offset;
}
