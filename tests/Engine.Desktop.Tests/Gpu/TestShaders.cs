namespace Engine.Desktop.Tests.Gpu;

/// <summary>The GLSL kernels written for these tests (copied beside the test assembly).</summary>
internal static class TestShaders
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Gpu", "Shaders");
}
