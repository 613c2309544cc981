using System.Numerics;
using Engine;

namespace KiruGames;

/// <summary>
/// Trauma-driven shake: trauma in [0, 1] is added by the presets, decays linearly, and shakes the
/// object about its rest pose by Perlin noise scaled by trauma raised to an exponent.
/// </summary>
public sealed class ShakeableTransform : Behaviour
{
    /// <summary>Noise frequency.</summary>
    [Authored] public float frequency = 25f;

    /// <summary>Largest offset per axis.</summary>
    [Authored] public Vector3 maximumTranslationShake = new(0.5f, 0.5f, 0.5f);

    /// <summary>Largest angle per axis, in degrees.</summary>
    [Authored] public Vector3 maximumAngularShake = new(2f, 2f, 2f);

    /// <summary>Trauma lost per second.</summary>
    [Authored] public float recoverySpeed = 1.5f;

    /// <summary>Shake = trauma raised to this power.</summary>
    [Authored] public float traumaExponent = 2f;

    [Authored] private float _smallTrauma = 0.3f;
    [Authored] private float _middleTrauma = 0.6f;
    [Authored] private float _bigTrauma = 1f;
    [NonSerialized] private Vector3 _initialLocalPosition;
    [NonSerialized] private Quaternion _initialLocalRotation;
    [NonSerialized] private float _seed;
    [NonSerialized] private float _trauma;

    /// <summary>The current trauma.</summary>
    public float Trauma => _trauma;

    /// <summary>Adds the small preset.</summary>
    public void AddSmallTrauma() => InduceStress(_smallTrauma);

    /// <summary>Adds the middle preset.</summary>
    public void AddMiddleTrauma() => InduceStress(_middleTrauma);

    /// <summary>Adds the big preset.</summary>
    public void AddBigTrauma() => InduceStress(_bigTrauma);

    /// <summary>Adds trauma, kept within [0, 1].</summary>
    public void InduceStress(float stress) => _trauma = Math.Clamp(_trauma + stress, 0f, 1f);

    /// <inheritdoc />
    protected override void Awake()
    {
        _initialLocalPosition = Transform.LocalPosition;
        _initialLocalRotation = Transform.LocalRotation;
        _seed = GameRandom.Range(0f, 1f);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var a = MathF.Pow(_trauma, traumaExponent);
        var offset = new Vector3(Noise(0, 10f), Noise(1, 20f), Noise(2, 30f)) * maximumTranslationShake * a;
        Transform.LocalPosition = _initialLocalPosition + offset;
        var angles = new Vector3(Noise(3, 0f), Noise(4, 0f), Noise(5, 0f)) * maximumAngularShake * a;
        Transform.LocalRotation = _initialLocalRotation * Rotation.Euler(angles);
        _trauma = Math.Clamp(_trauma - recoverySpeed * Time.DeltaTime, 0f, 1f);
    }

    private float Noise(int k, float s) => 2f * PerlinNoise.Sample(_seed + k, (Time.TimeSinceStart + s) * frequency) - 1f;
}
