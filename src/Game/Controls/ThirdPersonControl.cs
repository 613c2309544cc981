namespace Game.Controls;

/// <summary>
/// A joystick read from the on-screen joystick (the engine's joystick input: the widget, the keys and
/// the gamepad stick), turned into a direction relative to this object's heading. Backward stick input
/// is left out of the arrow; the pointer events still arrive from the input controller and are republished.
/// </summary>
public sealed class ThirdPersonControl : AbstractJoystickControl
{
    /// <summary>The stick (x, y, 0) while the input controller is enabled; zero otherwise.</summary>
    public Vector3 UIJoystickDirection
    {
        get
        {
            if (InputController is null || !InputController.IsInputEnabled) return Vector3.Zero;
            var stick = Input.Joystick;
            return new Vector3(stick.Horizontal, stick.Vertical, 0f);
        }
    }

    /// <summary>Whether the stick's vertical value is 0 or more.</summary>
    public bool JoystickUpwards => Input.Joystick.Vertical >= 0f;

    /// <inheritdoc />
    protected override Vector3 ArrowFor(Vector3 p, Vector3 basePosition)
    {
        var stick = Input.Joystick;
        return new Vector3(stick.Horizontal * MaxDistance, 0f, MaxDistance * MathF.Max(0f, stick.Vertical));
    }

    /// <inheritdoc />
    protected override float HeadingDegrees() => Rotation.ToEulerAngles(Transform.Rotation).Y;
}
