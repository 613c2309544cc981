namespace Game.Controls;

/// <summary>Pointer rays against the world.</summary>
public static class InputHelper
{
    /// <summary>
    /// Where the ray from the camera through the current pointer meets the horizontal plane at the
    /// plane object's height. A ray that runs parallel to the plane never meets it: the answer is then
    /// the ray's origin moved onto the plane's height.
    /// </summary>
    public static Vector3 GetPlaneYIntersection(Camera camera, Transform plane)
    {
        var ray = camera.ScreenPointToRay(new Vector3(Input.PointerPosition, 0f));
        var height = plane.Position.Y;
        var origin = ray.Origin;
        var direction = ray.Direction;
        if (MathF.Abs(direction.Y) < 1e-6f) return new Vector3(origin.X, height, origin.Z);
        return origin - direction * ((origin.Y - height) / direction.Y);
    }
}
