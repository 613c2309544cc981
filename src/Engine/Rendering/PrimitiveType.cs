namespace Engine.Rendering;

/// <summary>The meshes the engine builds in code.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Cone,
    Torus,
    Plane,
    Quad,
    RoundedBox,
}
