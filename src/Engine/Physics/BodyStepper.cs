using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>What happens to each body just before and just after the world steps.</summary>
internal static class BodyStepper
{
    /// <summary>Moves, pending velocity changes and gravity, just before the world steps.</summary>
    internal static void BeforeStep(Rigidbody rb, float dt, Vector3 gravityStep)
    {
        var body = rb._body!;
        rb._preStepPosition = body.Position.ToNumerics();
        rb._preStepRotation = body.Orientation.ToNumerics();
        rb._kinematicMove = false;
        if (rb._movePosition is not null || rb._moveRotation is not null)
        {
            // Moves are given for the pivot; the body's origin is its centre of mass.
            var pivot = rb._preStepPosition - Vector3.Transform(rb._centerOfMass, rb._preStepRotation);
            var endRotation = rb._moveRotation ?? rb._preStepRotation;
            var target = (rb._movePosition ?? pivot) + Vector3.Transform(rb._centerOfMass, endRotation);
            if (rb.isKinematic)
            {
                body.Velocity = ((target - rb._preStepPosition) / dt).ToJ();
                if (rb._moveRotation is not null)
                {
                    var delta = Quaternion.Normalize(endRotation * Quaternion.Inverse(rb._preStepRotation));
                    if (delta.W < 0) delta = -delta;
                    var angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
                    var s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                    var axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
                    body.AngularVelocity = (axis * (angle / dt)).ToJ();
                }
                rb._kinematicTarget = target;
                rb._kinematicTurn = endRotation;
                rb._kinematicMove = true;
            }
            else
            {
                body.Orientation = endRotation.ToJ();
                body.Position = target.ToJ();
                rb._positionSetByCode |= rb._movePosition is not null;
                rb._rotationSetByCode |= rb._moveRotation is not null;
            }
            rb._movePosition = null;
            rb._moveRotation = null;
        }

        // A velocity set by code makes the solver's remembered contact impulses stale; started
        // from them, a body pushed into a wall every step winds up a spin about its free axis.
        if (rb._velocitySetByCode)
        {
            rb._velocitySetByCode = false;
            body.ClearContactCache();
        }

        // Written straight into the body's data: the property setters would wake a body at rest
        // every step and it could never fall asleep.
        ref var data = ref body.Data;
        if (!rb.isKinematic)
        {
            var dv = rb._pendingVelocity;
            if (rb.useGravity && (body.IsActive || rb._wakeRequested)) dv += gravityStep;
            if (dv != Vector3.Zero) data.Velocity += dv.ToJ();
            if (rb._pendingAngular != Vector3.Zero) data.AngularVelocity += rb._pendingAngular.ToJ();
        }
        rb._pendingVelocity = Vector3.Zero;
        rb._pendingAngular = Vector3.Zero;
        rb._wakeRequested = false;
        if (rb.constraints != RigidbodyConstraints.None)
        {
            TakeHeldPose(rb, body);
            data.Velocity = Rigidbody.MaskLinear(data.Velocity.ToNumerics(), rb.constraints).ToJ();
            data.AngularVelocity = Rigidbody.MaskAngular(data.AngularVelocity.ToNumerics(), rb.constraints).ToJ();
        }
    }

    /// <summary>Finished moves, frozen axes and the pose written back to the transform.</summary>
    internal static void AfterStep(Rigidbody rb)
    {
        var body = rb._body!;
        if (rb._kinematicMove)
        {
            body.Position = rb._kinematicTarget.ToJ();
            body.Orientation = rb._kinematicTurn.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            rb._kinematicMove = false;
        }
        else if (rb.constraints != RigidbodyConstraints.None && !rb.isKinematic) HoldFrozenAxes(rb, body);
        if (!body.IsActive)
        {
            // Asleep means at rest.
            body.Data.Velocity = JVector.Zero;
            body.Data.AngularVelocity = JVector.Zero;
        }

        var position = body.Position.ToNumerics();
        var rotation = body.Orientation.ToNumerics();
        if (position == rb._writtenPosition && rotation == rb._writtenRotation) return;
        var t = rb.Transform;
        t.Position = position - Vector3.Transform(rb._centerOfMass, rotation);
        t.Rotation = rotation;
        rb._writtenPosition = position;
        rb._writtenRotation = rotation;
        rb._writtenPivot = t.Position;
        rb._writtenTurn = t.Rotation;
        rb._syncedStamp = t.ChangeStamp;
        foreach (var c in rb._colliders) c._syncedStamp = c.Transform.ChangeStamp;
    }

    /// <summary>
    /// Undoes any drift along frozen axes, so a frozen height or tilt holds whatever the contacts
    /// did. The held values are those code last gave the pivot and the rotation; they are never
    /// re-taken from the simulated pose, so rounding in the solver or in turning the centre of mass
    /// about the pivot cannot creep in step by step (over hours it sank the carer into the floor).
    /// </summary>
    private static void HoldFrozenAxes(Rigidbody rb, RigidBody body)
    {
        var c = rb.constraints;
        var frozen = c & RigidbodyConstraints.FreezeRotation;
        if (frozen != RigidbodyConstraints.None)
        {
            var q = body.Orientation.ToNumerics();
            var reference = rb._heldRotation;
            var held = q;
            if (frozen == RigidbodyConstraints.FreezeRotation) held = reference;
            else
            {
                var free = frozen switch
                {
                    RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezeRotationZ => 0,
                    RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ => 1,
                    RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY => 2,
                    _ => -1,
                };
                // Keep only the turn about the free world axis since code last set the rotation.
                if (free >= 0) held = Quaternion.Normalize(PhysicsMath.TwistAbout(Quaternion.Normalize(q * Quaternion.Inverse(reference)), free) * reference);
            }
            if (MathF.Abs(Quaternion.Dot(held, q)) < 1f - 1e-10f) body.Orientation = held.ToJ();
        }
        if ((c & RigidbodyConstraints.FreezePosition) != 0)
        {
            var p = body.Position.ToNumerics();
            var pivot = PivotOf(rb, body);
            var held = pivot;
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) held.X = rb._heldPosition.X;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) held.Y = rb._heldPosition.Y;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) held.Z = rb._heldPosition.Z;
            if (held != pivot)
            {
                var target = held + Vector3.Transform(rb._centerOfMass, body.Orientation.ToNumerics());
                if (target != p) body.Position = target.ToJ();
            }
        }
        ref var data = ref body.Data;
        data.Velocity = Rigidbody.MaskLinear(data.Velocity.ToNumerics(), c).ToJ();
        data.AngularVelocity = Rigidbody.MaskAngular(data.AngularVelocity.ToNumerics(), c).ToJ();
    }

    /// <summary>Where the body's pivot (its transform's position) is, from its centre of mass.</summary>
    internal static Vector3 PivotOf(Rigidbody rb, RigidBody body)
        => body.Position.ToNumerics() - Vector3.Transform(rb._centerOfMass, body.Orientation.ToNumerics());

    /// <summary>Takes the pose to hold from code that set the position or the rotation since the last step.</summary>
    private static void TakeHeldPose(Rigidbody rb, RigidBody body)
    {
        if (rb._positionSetByCode) rb._heldPosition = PivotOf(rb, body);
        if (rb._rotationSetByCode) rb._heldRotation = body.Orientation.ToNumerics();
        rb._positionSetByCode = false;
        rb._rotationSetByCode = false;
    }
}
