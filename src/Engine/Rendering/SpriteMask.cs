using System.Numerics;

namespace Engine.Rendering;

/// <summary>A rectangle on its object's XY plane that sprites and world texts can be limited to (or kept out of).</summary>
public sealed class SpriteMask : Behaviour
{
    [Authored] private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local units, centred on the object.</summary>
    public Vector2 Size { get => _size; set => _size = value; }

    /// <summary>Whether a world point lies inside the mask seen straight on (for tests and picking).</summary>
    public bool Contains(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        return MathF.Abs(local.X) <= _size.X * 0.5f && MathF.Abs(local.Y) <= _size.Y * 0.5f;
    }

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
