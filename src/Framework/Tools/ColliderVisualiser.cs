/*
 * Caches the object's collider in Awake, then on each LateUpdate submits one solid shape at the
 * collider's current world placement. Colliders other than sphere and box match no case and draw
 * nothing.
 */
using Engine;

namespace KiruGames.Tools;

/// <summary>Shows the object's sphere or box collider solid in the debug view, when selected or always.</summary>
public sealed class ColliderVisualiser : Behaviour
{
    [Authored] private Color _color = GizmosHelper.Magenta;
    [Authored] private bool _drawAlways;
    [NonSerialized] private Collider? _collider;

    protected override void Awake() => _collider = GetComponent<Collider>();

    protected override void LateUpdate()
    {
        var shapes = DebugShapes.Current;
        if (!shapes.Enabled || !_collider.IsAlive()) return;
        if (!_drawAlways && shapes.Selected != GameObject) return;
        var t = Transform;
        var scale = t.LossyScale;
        switch (_collider)
        {
            case SphereCollider sphere:
                // A sphere stays round under uneven scale, so the largest absolute axis sizes it:
                // scale (1, -3, 2) with radius 0.5 draws radius 1.5.
                var largest = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
                shapes.AddSolidSphere(t.TransformPoint(sphere.center), sphere.radius * largest, _color);
                break;
            case BoxCollider box:
                shapes.AddSolidBox(t.TransformPoint(box.center), box.size * scale, t.Rotation, _color);
                break;
        }
    }
}
