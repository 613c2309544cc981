namespace Engine.Physics;

/// <summary>How a force or torque changes a body's velocity.</summary>
public enum ForceMode
{
    /// <summary>Continuous force over one physics step: Δv = F·dt / m.</summary>
    Force = 0,

    /// <summary>Continuous acceleration over one physics step, mass ignored: Δv = a·dt.</summary>
    Acceleration = 5,

    /// <summary>Instant impulse: Δv = J / m.</summary>
    Impulse = 1,

    /// <summary>Instant velocity change, mass ignored: Δv = v.</summary>
    VelocityChange = 2,
}
