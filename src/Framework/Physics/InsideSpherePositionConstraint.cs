/*
 * Supplies the test the inherited physics step runs for each attached body, measured from the
 * centre body's current position.
 */
using System.Numerics;
using Engine;

namespace KiruGames;

/// <summary>Keeps bodies within a sphere of radius <c>_width</c> around another body.</summary>
public sealed class InsideSpherePositionConstraint : AbstractPositionConstraint
{
    [Authored] private Rigidbody? _rigidbody;
    [Authored] private Color _gizmoColor = Color.Green;

    /// <inheritdoc />
    public override bool ConstraintFunction(Vector3 position, out Vector3 diff)
    {
        if (_rigidbody is null)
        {
            diff = Vector3.Zero;
            return false;
        }
        diff = Mask(position - _rigidbody.Position);
        // Comparing squares avoids a root; a body exactly on the surface gets no correction.
        return diff.LengthSquared() > _width * _width;
    }
}
