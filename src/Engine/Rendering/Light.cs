namespace Engine.Rendering;

/// <summary>A directional light shining along its transform's forward axis; the first enabled one lights the scene and casts shadows.</summary>
public sealed class Light : Behaviour
{
    [Authored] private Color _color = new(1f, 0.96f, 0.88f, 1f);
    [Authored] private float _intensity = 1f;
    [Authored] private LightShadows _shadows = LightShadows.Soft;
    [Authored] private float _shadowStrength = 0.55f;
    [Authored] private float _shadowDistance = 40f;

    public Color Color { get => _color; set => _color = value; }

    public float Intensity { get => _intensity; set => _intensity = value; }

    public LightShadows Shadows { get => _shadows; set => _shadows = value; }

    /// <summary>How dark shadows are, 0 (none) to 1 (no direct light at all).</summary>
    public float ShadowStrength { get => _shadowStrength; set => _shadowStrength = Math.Clamp(value, 0f, 1f); }

    /// <summary>How far from the camera shadows are drawn, in world units.</summary>
    public float ShadowDistance { get => _shadowDistance; set => _shadowDistance = MathF.Max(1f, value); }

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
