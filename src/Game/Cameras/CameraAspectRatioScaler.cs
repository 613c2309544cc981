/*
 * Shifts its own object from the starting local position by how far the current aspect departs
 * from the reference, in Awake and, with _alwaysUpdate on, each frame.
 */
namespace Game.Cameras;

/// <summary>Moves the camera along its own axes so a scene framed for one screen shape still fits on others.</summary>
public sealed class CameraAspectRatioScaler : Behaviour
{
    [Authored] private Vector2 _referenceResolution = new(1080f, 1920f);
    [Authored] private Vector3 _zoomFactor = Vector3.One;
    [Authored] private bool _alwaysUpdate;
    [NonSerialized] private Camera? _camera;
    [NonSerialized] private Vector3 _originPosition;

    protected override void Awake()
    {
        _camera = Camera.Main ?? GetComponent<Camera>();
        _originPosition = Transform.LocalPosition;
        FitAspectRatio();
    }

    protected override void Update()
    {
        if (_alwaysUpdate) FitAspectRatio();
    }

    public void FitAspectRatio()
    {
        if (_referenceResolution.X == 0f || _referenceResolution.Y == 0f || _camera is null) return;
        var aspect = _camera.Aspect;
        if (aspect <= 0f) return;
        // Zero at the reference shape, negative on narrower screens: 1080 by 1920 is 0.5625, so an
        // aspect of 0.45 gives 1 - 1.25 = -0.25.
        var d = 1f - _referenceResolution.X / _referenceResolution.Y / aspect;
        var t = Transform;
        // Measured from the stored origin, so repeated calls don't add up.
        t.LocalPosition = _originPosition
            + t.Forward * (d * _zoomFactor.Z)
            + t.Right * (d * _zoomFactor.X)
            + t.Up * (d * _zoomFactor.Y);
    }
}
