using System.Numerics;
using Engine;

namespace KiruGames.Tools;

/// <summary>Leaves a red trail of the object's path in the debug view, each piece kept 100 seconds.</summary>
public sealed class DrawPath : Behaviour
{
    /// <summary>How long each piece of the trail stays.</summary>
    public const float KeepSeconds = 100f;

    [NonSerialized] private Vector3 _previous;

    protected override void Start() => _previous = Transform.Position;

    protected override void LateUpdate()
    {
        var current = Transform.Position;
        DebugShapes.Current.AddLine(_previous, current, Color.Red, KeepSeconds);
        _previous = current;
    }
}
