using System.Numerics;

namespace Engine.UI;

/// <summary>
/// What the renderer draws for the UI, rebuilt after the after-frame calls of every frame.
/// <para><see cref="Screen"/>: all screen canvases, in drawing order (back to front). Vertex
/// positions are screen pixels with the origin at the bottom-left corner and y up, so an
/// orthographic projection of (0, 0)-(Screen.Width, Screen.Height) draws it. Colours are straight
/// (not premultiplied) RGBA, multiplied by the texture sample: blend with src-alpha,
/// one-minus-src-alpha, no depth test, no culling. Each <see cref="UiDrawBatch"/> is a range of
/// the 32-bit index list with one texture (null = white; textures are RGBA8, rows bottom-up, uv
/// (0, 0) at the lower-left; upload again when <see cref="ITextureSource.Version"/> changes) and,
/// when <see cref="UiDrawBatch.HasClip"/>, a scissor rectangle in the same pixels.</para>
/// <para><see cref="World"/>: world canvases; positions are canvas units, and each batch's
/// <see cref="UiDrawBatch.World"/> maps them to the world (draw with view-projection x World,
/// depth test on, depth write off, after opaque geometry).</para>
/// </summary>
public sealed class UiDrawList : EngineSubsystem
{
    /// <summary>Draws late, after other subsystems have finished moving things.</summary>
    public override int Order => 1000;

    /// <summary>The run's instance.</summary>
    public static UiDrawList Current => EngineRuntime.Current.GetSubsystem<UiDrawList>();

    /// <summary>Screen canvases, in screen pixels.</summary>
    public UiMesh Screen { get; } = new();

    /// <summary>World canvases, in canvas units with a world matrix per batch.</summary>
    public UiMesh World { get; } = new();

    /// <summary>Frame counter of the last build.</summary>
    public int BuiltFrame { get; private set; } = -1;

    protected internal override void OnAfterLateUpdate() => Build();

    /// <summary>Lays out and rebuilds both meshes now.</summary>
    public void Build()
    {
        var canvases = UiCanvases.Current;
        canvases.Layout();
        Screen.Clear();
        World.Clear();
        var list = canvases.Canvases;
        for (var c = 0; c < list.Count; c++)
        {
            var canvas = list[c];
            if (!canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            var mesh = canvas.RenderMode == CanvasRenderMode.WorldSpace ? World : Screen;
            mesh.SetWorld(canvas.RenderMode == CanvasRenderMode.WorldSpace ? canvas.WorldMatrix : Matrix4x4.Identity, canvas.RenderMode == CanvasRenderMode.WorldSpace ? canvas : null);
            var order = canvas._drawOrder;
            for (var i = 0; i < order.Count; i++) order[i].Draw(mesh);
        }
        BuiltFrame = Time.FrameCount;
    }
}
