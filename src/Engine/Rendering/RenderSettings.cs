namespace Engine.Rendering;

/// <summary>Scene-wide lighting: the hemispheric ambient light and the sky gradient of this run.</summary>
public static class RenderSettings
{
    private static RenderWorld World => RenderWorld.Current;

    /// <summary>Ambient light from above.</summary>
    public static Color AmbientSkyColor { get => World.AmbientSkyColor; set => World.AmbientSkyColor = value; }

    /// <summary>Ambient light from below.</summary>
    public static Color AmbientGroundColor { get => World.AmbientGroundColor; set => World.AmbientGroundColor = value; }

    public static float AmbientIntensity { get => World.AmbientIntensity; set => World.AmbientIntensity = value; }

    /// <summary>The sky gradient's colour at the horizon (camera clear <see cref="CameraClearFlags.Sky"/>).</summary>
    public static Color HorizonColor { get => World.HorizonColor; set => World.HorizonColor = value; }
}
