namespace Engine.Tests.Core;

/// <summary>A plain record held by a component.</summary>
internal sealed class Payload
{
    public int count;
    public GameObject? owner;
}
