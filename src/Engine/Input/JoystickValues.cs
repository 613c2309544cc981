namespace Engine.Input;

/// <summary>What the on-screen joystick reports: a direction and its strength, 0 when released, at most 1.</summary>
public readonly record struct JoystickValues(float Horizontal, float Vertical)
{
    public float Magnitude => MathF.Min(1f, MathF.Sqrt(Horizontal * Horizontal + Vertical * Vertical));

    /// <summary>Clamps a direction into the unit circle.</summary>
    public static JoystickValues Clamped(float horizontal, float vertical)
    {
        var length = MathF.Sqrt(horizontal * horizontal + vertical * vertical);
        return length > 1f ? new JoystickValues(horizontal / length, vertical / length) : new JoystickValues(horizontal, vertical);
    }
}
