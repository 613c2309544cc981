namespace Game.Grass;

/// <summary>Spins the mower's blade about its own up axis.</summary>
public sealed class CutterVisualController : Behaviour
{
    /// <summary>Degrees per second.</summary>
    [Authored] private float _roatationSpeed = 720f;

    protected override void Update() => Transform.Rotate(Vector3.UnitY, _roatationSpeed * Time.DeltaTime, Space.Self);
}
