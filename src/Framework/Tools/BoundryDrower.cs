using Engine;

namespace KiruGames.Tools;

/// <summary>Outlines the bounds of the object's renderer in yellow in the debug view.</summary>
public sealed class BoundryDrower : Behaviour
{
    [NonSerialized] private Renderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<Renderer>();

    protected override void LateUpdate()
    {
        if (!_renderer.IsAlive() || !DebugShapes.Current.Enabled) return;
        GizmosHelper.DrawBounds(_renderer!.Bounds, Color.Yellow);
    }
}
