namespace Engine;

/// <summary>A collision shape on a game object. A collider without a body is static.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps but never pushes.</summary>
    [Authored] public bool isTrigger;
}
