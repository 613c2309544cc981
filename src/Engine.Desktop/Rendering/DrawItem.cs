namespace Engine.Desktop;

/// <summary>One visible mesh renderer this frame (by its place in the render world's list), with the key that groups it into an instanced draw.</summary>
public struct DrawItem
{
    /// <summary>Material state then mesh: equal keys draw as one instanced call.</summary>
    public long Key;
    public int RendererIndex;
}
