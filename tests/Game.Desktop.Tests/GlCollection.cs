/*
 * Shares one GlContextFixture among the test classes marked with the GL collection.
 */
namespace Game.Desktop.Tests;

[CollectionDefinition("GL")]
public sealed class GlCollection : ICollectionFixture<GlContextFixture>
{
}
