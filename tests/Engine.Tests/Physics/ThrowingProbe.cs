namespace Engine.Tests.PhysicsTests;

/// <summary>Fails in every trigger notice, as a buggy game component would.</summary>
internal sealed class ThrowingProbe : Behaviour
{
    protected override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom on enter");
}
