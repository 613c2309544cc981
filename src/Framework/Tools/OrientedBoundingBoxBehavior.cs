using System.Numerics;
using Engine;

namespace KiruGames.Tools;

/// <summary>An oriented box taken from its scene object (rotation, position, local scale) or from authored values.</summary>
public sealed class OrientedBoundingBoxBehavior : Behaviour
{
    [Authored] private bool _rotationFromObject = true;
    [Authored] private bool _centerFromObject = true;
    [Authored] private bool _sizeFromObject = true;
    [Authored] private Vector3 _eulerOrientation;
    [Authored] private Vector3 _center;
    [Authored] private Vector3 _size = Vector3.One;
    [Authored] private bool _drawGizmos;
    [NonSerialized] private OrientedBoundingBox _orientedBoundingBox;

    /// <summary>The current box.</summary>
    public OrientedBoundingBox GetOBB() => _orientedBoundingBox;

    /// <summary>Recomputes the box; call after changing the authored values.</summary>
    public void Refresh()
    {
        var t = Transform;
        _orientedBoundingBox = new OrientedBoundingBox(
            _rotationFromObject ? t.Rotation : Rotation.Euler(_eulerOrientation),
            _centerFromObject ? t.Position : _center,
            _sizeFromObject ? t.LocalScale : _size);
    }

    /// <summary>Uses authored values instead of the object's own, per part.</summary>
    public void SetAuthored(Vector3? eulerOrientation, Vector3? center, Vector3? size)
    {
        _rotationFromObject = eulerOrientation is null;
        _centerFromObject = center is null;
        _sizeFromObject = size is null;
        _eulerOrientation = eulerOrientation ?? default;
        _center = center ?? default;
        _size = size ?? Vector3.One;
        Refresh();
    }

    protected override void Awake() => Refresh();

    protected override void LateUpdate()
    {
        if (!_drawGizmos || !DebugShapes.Current.Enabled) return;
        Refresh();
        GizmosHelper.DrawBox(_orientedBoundingBox, Color.Green);
    }
}
