namespace Game.Cameras;

/// <summary>
/// Orbits a focus point at a fixed distance: the "Horizontal" and "Vertical" axes turn it by hand,
/// and after a quiet spell it swings round behind the direction the focus moves in.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    /// <summary>The object orbited.</summary>
    [Authored] public Transform? focus;

    /// <summary>Camera distance from the focus point.</summary>
    [Authored] public float distance = 5f;

    /// <summary>How far the focus point may lag behind the focus object.</summary>
    [Authored] public float focusRadius = 1f;

    /// <summary>Fraction of the lag removed per second (0 disables).</summary>
    [Authored] public float focusCentering = 0.5f;

    /// <summary>Pitch (x) and heading (y) in degrees.</summary>
    [Authored] public Vector2 orbitAngles = new(45f, 0f);

    /// <summary>Manual and automatic turning speed, degrees per second.</summary>
    [Authored] public float rotationSpeed = 90f;

    /// <summary>Lowest pitch, degrees.</summary>
    [Authored] public float minVerticalAngle = -30f;

    /// <summary>Highest pitch, degrees.</summary>
    [Authored] public float maxVerticalAngle = 60f;

    /// <summary>Quiet time after manual input before automatic alignment, seconds.</summary>
    [Authored] public float alignDelay = 5f;

    /// <summary>Angle range over which automatic turning slows down, degrees.</summary>
    [Authored] public float alignSmoothRange = 45f;

    /// <summary>Smoothed focus of this frame.</summary>
    [NonSerialized] public Vector3 focusPoint;

    /// <summary>Smoothed focus of the previous frame.</summary>
    [NonSerialized] public Vector3 previousFocusPoint;

    /// <summary>Unscaled time of the last manual input.</summary>
    [NonSerialized] public float lastManualRotationTime;

    /// <inheritdoc />
    protected override void Awake()
    {
        if (focus is not null) focusPoint = focus.Position;
        previousFocusPoint = focusPoint;
        Transform.LocalRotation = Rotation.Euler(orbitAngles.X, orbitAngles.Y, 0f);
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        UpdateFocusPoint();
        Quaternion r;
        if (ManualRotation() || AutomaticRotation())
        {
            ConstrainAngles();
            r = Rotation.Euler(orbitAngles.X, orbitAngles.Y, 0f);
        }
        else
        {
            r = Transform.LocalRotation;
        }
        var position = focusPoint - Vector3.Transform(Vector3.UnitZ, r) * distance;
        Transform.SetPositionAndRotation(position, r);
    }

    /// <summary>Moves the focus point toward the focus object, within the slack and with centering.</summary>
    public void UpdateFocusPoint()
    {
        previousFocusPoint = focusPoint;
        if (focus is null) return;
        var target = focus.Position;
        if (focusRadius <= 0f)
        {
            focusPoint = target;
            return;
        }
        var d = Vector3.Distance(target, focusPoint);
        var t = 1f;
        if (d > 0.01f && focusCentering > 0f) t = MathF.Pow(1f - focusCentering, Time.UnscaledDeltaTime);
        if (d > focusRadius) t = MathF.Min(t, focusRadius / d);
        focusPoint = target + (focusPoint - target) * Math.Clamp(t, 0f, 1f);
    }

    /// <summary>Turns by the axes; true when there was input.</summary>
    public bool ManualRotation()
    {
        var v = Input.GetAxis("Vertical");
        var h = Input.GetAxis("Horizontal");
        if (v is >= -0.001f and <= 0.001f && h is >= -0.001f and <= 0.001f) return false;
        orbitAngles += new Vector2(v, h) * (rotationSpeed * Time.UnscaledDeltaTime);
        lastManualRotationTime = Time.UnscaledTimeSinceStart;
        return true;
    }

    /// <summary>Swings the heading toward the focus' movement after the quiet spell; true when it turned.</summary>
    public bool AutomaticRotation()
    {
        if (Time.UnscaledTimeSinceStart - lastManualRotationTime < alignDelay) return false;
        var m = new Vector2(focusPoint.X - previousFocusPoint.X, focusPoint.Z - previousFocusPoint.Z);
        var s = m.LengthSquared();
        if (s < 0.000001f) return false;
        var heading = GetAngle(m / MathF.Sqrt(s));
        var delta = MathF.Abs(DeltaAngle(orbitAngles.Y, heading));
        var change = rotationSpeed * MathF.Min(Time.UnscaledDeltaTime, s);
        if (delta < alignSmoothRange) change *= delta / alignSmoothRange;
        else if (180f - delta < alignSmoothRange) change *= (180f - delta) / alignSmoothRange;
        orbitAngles.Y = MoveTowardsAngle(orbitAngles.Y, heading, change);
        return true;
    }

    /// <summary>Clamps the pitch and wraps the heading into [0, 360) once.</summary>
    public void ConstrainAngles()
    {
        orbitAngles.X = Math.Clamp(orbitAngles.X, minVerticalAngle, maxVerticalAngle);
        if (orbitAngles.Y < 0f) orbitAngles.Y += 360f;
        else if (orbitAngles.Y >= 360f) orbitAngles.Y -= 360f;
    }

    /// <summary>The heading in degrees of a unit direction (x, z) on the ground: 0 along +z, 90 along +x.</summary>
    public static float GetAngle(Vector2 direction)
    {
        // Rounding can put a unit component a hair beyond 1, where arccos has no answer.
        var a = MathF.Acos(Math.Clamp(direction.Y, -1f, 1f)) * (180f / MathF.PI);
        return direction.X < 0f ? 360f - a : a;
    }

    private static float DeltaAngle(float current, float target)
    {
        var delta = (target - current) % 360f;
        if (delta > 180f) delta -= 360f;
        else if (delta <= -180f) delta += 360f;
        return delta;
    }

    private static float MoveTowardsAngle(float current, float target, float maxDelta)
    {
        var delta = DeltaAngle(current, target);
        if (MathF.Abs(delta) <= maxDelta) return current + delta;
        return current + MathF.Sign(delta) * maxDelta;
    }
}
