namespace Engine.Desktop;

/// <summary>When in the frame a <see cref="RenderPass"/> draws.</summary>
public enum RenderStage
{
    /// <summary>Once per frame, into the window, in list order (the scene, the screen UI, the overlay).</summary>
    Screen,

    /// <summary>For each camera, after its opaque meshes and before the transparent ones.</summary>
    AfterOpaque,

    /// <summary>For each camera, after its transparent meshes, so decals such as painted faces never cover it.</summary>
    AfterTransparent,
}
