using Engine.Desktop;

namespace DesktopTesting;

/// <summary>
/// One hidden window and GL context for every GL test of a test project (under Xvfb with Mesa's
/// software driver in CI); each project's "GL" collection holds it.
/// </summary>
public sealed class GlContextFixture : IDisposable
{
    private readonly Lazy<OffscreenGlContext> _context = new(() => new OffscreenGlContext(256, 256));

    /// <summary>The context, made current on this thread.</summary>
    public OffscreenGlContext Context
    {
        get
        {
            var c = _context.Value;
            c.MakeCurrent();
            return c;
        }
    }

    /// <summary>The GLSL folder of the assets.</summary>
    public static string AssetShaders => Path.Combine(AssetLibrary.FindDefaultRoot(), "shaders");

    public void Dispose()
    {
        if (_context.IsValueCreated) _context.Value.Dispose();
    }
}
