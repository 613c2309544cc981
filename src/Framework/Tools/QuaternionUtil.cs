using System.Numerics;
using Engine;

namespace KiruGames.Tools;

/// <summary>Rotation calculus for angular velocities and smoothing; ⊗ is the quaternion product (a * b applies b first).</summary>
public static class QuaternionUtil
{
    /// <summary>The rotation from <paramref name="from"/> to <paramref name="to"/> along the shorter arc.</summary>
    public static Quaternion ShortestRotation(Quaternion to, Quaternion from)
    {
        if (Quaternion.Dot(to, from) < 0f) from = Multiply(from, -1f);
        return to * Quaternion.Inverse(from);
    }

    /// <summary>The time derivative of a rotation turning at <paramref name="angVel"/> radians per second.</summary>
    public static Quaternion AngVelToDeriv(Quaternion current, Vector3 angVel)
        => Multiply(new Quaternion(angVel, 0f) * current, 0.5f);

    /// <summary>The angular velocity (radians per second) of a rotation changing at <paramref name="deriv"/>.</summary>
    public static Vector3 DerivToAngVel(Quaternion current, Quaternion deriv)
    {
        var q = Multiply(deriv * Quaternion.Inverse(current), 2f);
        return new Vector3(q.X, q.Y, q.Z);
    }

    /// <summary>The rotation after turning at the angular velocity for the time step, normalised.</summary>
    public static Quaternion IntegrateRotation(Quaternion rotation, Vector3 angularVelocity, float deltaTime)
    {
        var deriv = AngVelToDeriv(rotation, angularVelocity);
        return Normalize4(new Quaternion(
            rotation.X + deriv.X * deltaTime,
            rotation.Y + deriv.Y * deltaTime,
            rotation.Z + deriv.Z * deltaTime,
            rotation.W + deriv.W * deltaTime));
    }

    /// <summary>
    /// Smooths each component toward the target (on the target's nearer side) over the scaled frame time;
    /// <paramref name="deriv"/> carries the velocity between calls.
    /// </summary>
    public static Quaternion SmoothDamp(Quaternion rot, Quaternion target, ref Quaternion deriv, float time)
    {
        var dt = Time.DeltaTime;
        var sign = Quaternion.Dot(rot, target) > 0f ? 1f : -1f;
        var vx = deriv.X;
        var vy = deriv.Y;
        var vz = deriv.Z;
        var vw = deriv.W;
        var result = Normalize4(new Quaternion(
            Smoothing.SmoothDamp(rot.X, sign * target.X, ref vx, time, dt),
            Smoothing.SmoothDamp(rot.Y, sign * target.Y, ref vy, time, dt),
            Smoothing.SmoothDamp(rot.Z, sign * target.Z, ref vz, time, dt),
            Smoothing.SmoothDamp(rot.W, sign * target.W, ref vw, time, dt)));
        // A frame without time (paused) has no rate of change to report; keep the last one.
        if (dt > 0f)
        {
            deriv = new Quaternion(
                (result.X - rot.X) / dt,
                (result.Y - rot.Y) / dt,
                (result.Z - rot.Z) / dt,
                (result.W - rot.W) / dt);
        }
        return result;
    }

    /// <summary>Smooths the Euler angles of a rotation axis by axis; <paramref name="currentVelocity"/> holds the three angular speeds.</summary>
    public static Quaternion SmoothDampQuaternion(Quaternion current, Quaternion target, ref Vector3 currentVelocity, float smoothTime)
    {
        var angles = SmoothDampEuler(Rotation.ToEulerAngles(current), Rotation.ToEulerAngles(target), ref currentVelocity, smoothTime);
        return Rotation.Euler(angles);
    }

    /// <summary>Smooths three Euler angles in degrees, each along the shorter way round.</summary>
    public static Vector3 SmoothDampEuler(Vector3 current, Vector3 target, ref Vector3 currentVelocity, float smoothTime)
    {
        var dt = Time.DeltaTime;
        return new Vector3(
            SmoothDampAngle(current.X, target.X, ref currentVelocity.X, smoothTime, dt),
            SmoothDampAngle(current.Y, target.Y, ref currentVelocity.Y, smoothTime, dt),
            SmoothDampAngle(current.Z, target.Z, ref currentVelocity.Z, smoothTime, dt));
    }

    /// <summary>Each component times the scalar.</summary>
    public static Quaternion Multiply(Quaternion input, float scalar)
        => new(input.X * scalar, input.Y * scalar, input.Z * scalar, input.W * scalar);

    /// <summary>Critically damped smoothing of an angle in degrees toward the nearer equivalent of the target.</summary>
    internal static float SmoothDampAngle(float current, float target, ref float velocity, float smoothTime, float deltaTime)
    {
        var t = target - current;
        var delta = Math.Clamp(t - MathF.Floor(t / 360f) * 360f, 0f, 360f);
        if (delta > 180f) delta -= 360f;
        return Smoothing.SmoothDamp(current, current + delta, ref velocity, smoothTime, deltaTime);
    }

    private static Quaternion Normalize4(Quaternion q)
    {
        var length = MathF.Sqrt(q.X * q.X + q.Y * q.Y + q.Z * q.Z + q.W * q.W);
        return length <= 1e-5f ? default : Multiply(q, 1f / length);
    }
}
