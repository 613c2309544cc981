namespace Game.Tests.Support;

/// <summary>
/// Tests that pick a free loopback port and bind it later (a collector that comes up after the
/// client) share this collection, so none of them takes another's port in between.
/// </summary>
[CollectionDefinition(Name)]
public sealed class PickedPorts
{
    public const string Name = "Picked loopback ports";
}
