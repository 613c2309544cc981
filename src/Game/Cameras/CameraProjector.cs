namespace Game.Cameras;

/// <summary>Turns a screen point into a point in the camera's own frame at a chosen distance.</summary>
public sealed class CameraProjector : Singleton<CameraProjector>
{
    [Authored] private Camera? _camera;

    public Transform? CameraTransform => _camera?.Transform;

    /// <summary>The point <paramref name="distance"/> in front of the camera through the screen point (its z ignored), in camera space.</summary>
    public Vector3 ConvertMousePositionToCameraSpace(Vector3 screen, float distance)
    {
        if (_camera is null) return new Vector3(0f, 0f, distance);
        var world = _camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, distance));
        return _camera.Transform.InverseTransformPoint(world);
    }
}
