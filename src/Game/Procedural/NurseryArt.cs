namespace Game.Procedural;

/// <summary>The art made in code once per run and shared by every object that shows it.</summary>
public sealed class NurseryArt : EngineSubsystem
{
    private Texture2D[]? _lightFaces;
    private Texture2D[]? _darkFaces;
    private Material? _darkFaceMaterial;

    public static NurseryArt Current => EngineRuntime.Current.GetSubsystem<NurseryArt>();

    /// <summary>The light-skin faces: cry, happy, sleep.</summary>
    public Texture2D[] LightFaces => _lightFaces ??= ChildFaces.Paint(ChildFaces.LightSkin);

    /// <summary>The dark-skin faces: cry, happy, sleep.</summary>
    public Texture2D[] DarkFaces => _darkFaces ??= ChildFaces.Paint(ChildFaces.DarkSkin);

    /// <summary>The face material of a dark-skinned child.</summary>
    public Material DarkFaceMaterial => _darkFaceMaterial ??= new Material
    {
        Name = "ChildDarkFace",
        Color = Color.White,
        MainTexture = DarkFaces[ChildFaces.Sleep],
        RenderQueue = Material.TransparentQueue,
    };
}
