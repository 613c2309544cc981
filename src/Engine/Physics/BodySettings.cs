/*
 * Carries a Rigidbody's authored values into its Jitter body, which must already exist.
 * ApplySettings compares most settings with the values last applied and writes only those that
 * differ, replacing unusable mass or drag on the Rigidbody itself. A changed mass goes on to
 * RefreshMass, which also reads the colliders' built shapes and pivot offsets. Changed constraints
 * record the held pose that BodyStepper restores on frozen axes after a step.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine.Physics;

/// <summary>Mass, centre of mass and the authored settings of a body, carried into its Jitter body.</summary>
internal static class BodySettings
{
    /// <summary>
    /// Puts the body's origin at the centre of mass of its solid shapes (so it turns about it, as
    /// a free body does) and gives it its mass. The transform's pivot stays where it is.
    /// </summary>
    internal static void RefreshMass(Rigidbody rb)
    {
        var body = rb._body!;
        var sum = Vector3.Zero;
        var volume = 0f;
        foreach (var c in rb._colliders)
        {
            // Triggers and colliders without a shape add no weight; if none is left, the centre
            // falls back to the pivot.
            if (c._builtTrigger || c._shape is null) continue;
            var v = Volume(c._shape.OriginalShape);
            // Weights each offset by volume: volumes 1 at x = 0 and 3 at x = 4 give 12 / 4, so the
            // centre is at x = 3.
            sum += c._pivotTranslation * v;
            volume += v;
        }
        var center = volume > 0f ? sum / volume : Vector3.Zero;
        if (center != rb._centerOfMass)
        {
            // Turned into world space because centres are in body space; it must be computed
            // before the old centre is overwritten.
            var shift = Vector3.Transform(center - rb._centerOfMass, body.Orientation.ToNumerics());
            rb._centerOfMass = center;
            // Triggers move too, so every shape keeps its place relative to the pivot.
            foreach (var c in rb._colliders) c._shape?.Translation = (c._pivotTranslation - center).ToJ();
            body.Position = (body.Position.ToNumerics() + shift).ToJ();
            // Shifted along with the body, so AfterStep does not take the new origin for movement.
            rb._writtenPosition += shift;
        }
        body.SetMassInertia(rb._appliedMass > 0f ? rb._appliedMass : 1f);
    }

    /// <summary>
    /// A capsule's Length leaves out the caps: radius 0.5 and length 1 give about 0.785 + 0.524 =
    /// 1.309. Other shapes count as 1.
    /// </summary>
    private static float Volume(RigidBodyShape shape) => shape switch
    {
        BoxShape box => box.Size.X * box.Size.Y * box.Size.Z,
        SphereShape sphere => 4f / 3f * MathF.PI * sphere.Radius * sphere.Radius * sphere.Radius,
        CapsuleShape capsule => MathF.PI * capsule.Radius * capsule.Radius * (capsule.Length + 4f / 3f * capsule.Radius),
        _ => 1f,
    };

    /// <summary>Carries changed authored settings (kinematic, mass, drag, constraints) into the body.</summary>
    internal static void ApplySettings(Rigidbody rb)
    {
        var body = rb._body!;
        if (rb._appliedKinematic != rb.isKinematic)
        {
            rb._appliedKinematic = rb.isKinematic;
            body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        }
        // BodyStepper.BeforeStep adds gravity itself, so Jitter's own would count it twice.
        if (body.AffectedByGravity) body.AffectedByGravity = false;
        if (rb._appliedMass != rb.mass)
        {
            if (rb.mass > 0f && float.IsFinite(rb.mass))
            {
                // Set first, because RefreshMass reads it.
                rb._appliedMass = rb.mass;
                RefreshMass(rb);
            }
            else if (rb._appliedMass <= 0f)
            {
                // No valid mass has been applied yet, so there is none to keep.
                rb._appliedMass = 1f;
                RefreshMass(rb);
                Log.Error($"Rigidbody '{rb.Name}': mass must be a positive number, got {rb.mass}; using 1.", rb);
                rb.mass = 1f;
            }
            else
            {
                Log.Error($"Rigidbody '{rb.Name}': mass must be a positive number, got {rb.mass}; keeping {rb._appliedMass}.", rb);
                // Writing the kept value back makes the comparison equal, so one bad value is
                // logged once.
                rb.mass = rb._appliedMass;
            }
        }
        // The step length is compared too, since the damping factors depend on it.
        if (rb._appliedDrag != rb.drag || rb._appliedAngularDrag != rb.angularDrag || rb._appliedDragStep != Time.FixedDeltaTime)
        {
            // The negated comparison also catches NaN, which fails every ordering test.
            if (!(rb.drag >= 0f) || !float.IsFinite(rb.drag))
            {
                Log.Error($"Rigidbody '{rb.Name}': drag must be zero or more, got {rb.drag}; using 0.", rb);
                rb.drag = 0f;
            }
            if (!(rb.angularDrag >= 0f) || !float.IsFinite(rb.angularDrag))
            {
                Log.Error($"Rigidbody '{rb.Name}': angular drag must be zero or more, got {rb.angularDrag}; using 0.", rb);
                rb.angularDrag = 0f;
            }
            rb._appliedDrag = rb.drag;
            rb._appliedAngularDrag = rb.angularDrag;
            rb._appliedDragStep = Time.FixedDeltaTime;
            body.Damping = (DampingPerStep(rb.drag), DampingPerStep(rb.angularDrag));
        }
        if (rb._appliedConstraints != rb.constraints)
        {
            rb._appliedConstraints = rb.constraints;
            // Taken at the moment of change, so newly frozen axes hold the current pose.
            rb._heldPosition = BodyStepper.PivotOf(rb, body);
            rb._heldRotation = body.Orientation.ToNumerics();
            body.AllowedMotion = ToMotionAxes(rb.constraints);
            body.Velocity = Rigidbody.MaskLinear(body.Velocity.ToNumerics(), rb.constraints).ToJ();
            body.AngularVelocity = Rigidbody.MaskAngular(body.AngularVelocity.ToNumerics(), rb.constraints).ToJ();
        }
    }

    // Jitter damps once per step by a factor; drag is per second, v' = v / (1 + drag·dt).
    private static float DampingPerStep(float drag)
    {
        if (!(drag > 0f)) return 0f;
        // The fraction of speed lost per step: drag 2 at a 0.02 s step gives 1 - 1 / 1.04, about
        // 0.038.
        return Math.Clamp(1f - 1f / (1f + drag * Time.FixedDeltaTime), 0f, 1f);
    }

    private static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }
}
