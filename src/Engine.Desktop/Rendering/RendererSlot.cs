namespace Engine.Desktop;

/// <summary>What the preparer derived from one mesh renderer, with the inputs it came from, so unchanged renderers cost a comparison.</summary>
internal struct RendererSlot
{
    public Transform? Transform;
    public long Stamp;
    public Mesh? Mesh;
    public int MeshVersion;
    public Material? Material;
    public int MaterialVersion;
    public bool Receive;
    public bool Transparent;
    public bool Textured;
    public int State;
    public Bounds Bounds;
    // When the placement was last derived (the preparer's running count).
    public long Placed;
    public InstanceData Instance;
}
