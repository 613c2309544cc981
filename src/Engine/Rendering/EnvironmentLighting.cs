namespace Engine.Rendering;

/// <summary>Sets the scene's ambient light and sky from authored values when it wakes.</summary>
public sealed class EnvironmentLighting : Behaviour
{
    [Authored] private Color _skyColor = new(0.62f, 0.78f, 0.98f, 1f);
    [Authored] private Color _horizonColor = new(0.93f, 0.96f, 1f, 1f);
    [Authored] private Color _groundColor = new(0.62f, 0.55f, 0.48f, 1f);
    [Authored] private float _intensity = 1f;

    protected override void Awake()
    {
        RenderSettings.AmbientSkyColor = _skyColor;
        RenderSettings.HorizonColor = _horizonColor;
        RenderSettings.AmbientGroundColor = _groundColor;
        RenderSettings.AmbientIntensity = _intensity;
    }
}
