namespace Engine.Desktop.Tests.Gpu;

/// <summary>One hidden window and GL context for all GL tests (under Xvfb with Mesa's software driver in CI).</summary>
public sealed class GlFixture : IDisposable
{
    private readonly Lazy<OffscreenGlContext> _context = new(() => new OffscreenGlContext(256, 256));

    public OffscreenGlContext Context
    {
        get
        {
            var c = _context.Value;
            c.MakeCurrent();
            return c;
        }
    }

    public static string AssetShaders => Path.Combine(AssetLibrary.FindDefaultRoot(), "shaders");

    public static string TestShaders => Path.Combine(AppContext.BaseDirectory, "Gpu", "Shaders");

    public void Dispose()
    {
        if (_context.IsValueCreated) _context.Value.Dispose();
    }
}
