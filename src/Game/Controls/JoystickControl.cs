namespace Game.Controls;

/// <summary>
/// A floating virtual joystick on the input plane: the base appears under the tap, the arrow runs to
/// the pointer, and the base is dragged behind the pointer when it goes beyond the radius. The
/// direction is turned by the camera's heading so that "up the screen" is "away from the camera".
/// </summary>
public sealed class JoystickControl : AbstractJoystickControl
{
    [Authored] private Transform? _cameraTransform;

    /// <inheritdoc />
    protected override void Awake()
    {
        _cameraTransform ??= Camera.Main?.Transform;
        base.Awake();
    }

    /// <inheritdoc />
    protected override Vector3 ArrowFor(Vector3 p, Vector3 basePosition) => p - basePosition;

    /// <inheritdoc />
    protected override float HeadingDegrees() => _cameraTransform is null ? 0f : Rotation.ToEulerAngles(_cameraTransform.Rotation).Y;
}
