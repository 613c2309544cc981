/*
 * Counts the fixed steps its component receives, for the physics timing tests.
 */
namespace Engine.Tests.Core;

internal sealed class StepCounter : Behaviour
{
    public int steps;

    protected override void FixedUpdate() => steps++;
}
