namespace Engine.Desktop;

/// <summary>The steps inside the scene pass, in the order they run for each camera, as the pass timer reports them.</summary>
public enum SceneStage
{
    /// <summary>CPU only: culling, sorting and writing the instance data of every camera.</summary>
    Prepare,

    /// <summary>The light's depth map.</summary>
    Shadows,

    /// <summary>Clearing the target and drawing the sky gradient.</summary>
    Sky,

    /// <summary>Opaque meshes.</summary>
    Opaque,

    /// <summary>Transparent meshes, back to front.</summary>
    Transparent,

    /// <summary>Resolving the multisampled frame into the window.</summary>
    Resolve,
}
