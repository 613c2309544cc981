namespace Engine.Desktop;

/// <summary>One visible mesh renderer this frame, with the key that groups it into an instanced draw.</summary>
public struct DrawItem
{
    /// <summary>Opaque: material then mesh. Transparent: farthest first.</summary>
    public long Key;
    public MeshRenderer Renderer;
    public float Distance;
}
