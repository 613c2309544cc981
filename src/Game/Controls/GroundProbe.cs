namespace Game.Controls;

/// <summary>The joystick movers' ground test: a line from 0.9 units below the object down by the probe length.</summary>
internal static class GroundProbe
{
    public static bool IsGrounded(Vector3 position, float length, LayerMask layers)
    {
        var start = position - Vector3.UnitY * 0.9f;
        var end = position - Vector3.UnitY * (0.9f + length);
        return Physics.Linecast(start, end, layers.Value);
    }
}
