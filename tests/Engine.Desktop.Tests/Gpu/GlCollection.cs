/*
 * Shares one GlContextFixture among the "GL" test classes, which xUnit runs one after another.
 */
namespace Engine.Desktop.Tests.Gpu;

[CollectionDefinition("GL")]
public sealed class GlCollection : ICollectionFixture<GlContextFixture>
{
}
