namespace Game.Procedural;

/// <summary>Puts a model of the kit on this object's mesh filter.</summary>
[ExecutionOrder(-20)]
public sealed class ProceduralMesh : Behaviour
{
    [Authored] private ModelShape _shape;

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is not null) filter.Mesh = ModelKit.Get(_shape);
    }
}
