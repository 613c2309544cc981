namespace Engine.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws; scenes name a primitive.</summary>
public sealed class MeshFilter : Component
{
    [Authored] private PrimitiveType _primitive = PrimitiveType.Cube;
    [NonSerialized] private Mesh? _mesh;

    /// <summary>The mesh; the shared primitive named in the scene until set.</summary>
    public Mesh SharedMesh
    {
        get => _mesh ??= Primitives.Get(_primitive);
        set => _mesh = value;
    }

    public Mesh Mesh { get => SharedMesh; set => SharedMesh = value; }

    public PrimitiveType Primitive
    {
        get => _primitive;
        set
        {
            _primitive = value;
            _mesh = Primitives.Get(value);
        }
    }

    protected override void OnCloned(Component source) => _mesh = ((MeshFilter)source)._mesh;
}
