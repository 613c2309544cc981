namespace Game.Desktop.Tests;

/// <summary>
/// One hidden GL context for every game GL test (Xvfb and Mesa's software driver in CI); hosts pass
/// <c>GameModule.Register</c> so that scenes naming the game's components build.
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

    /// <summary>The game's GLSL folder.</summary>
    public static string Shaders => Path.Combine(AssetLibrary.FindDefaultRoot(), "shaders");

    public void Dispose()
    {
        if (_context.IsValueCreated) _context.Value.Dispose();
    }
}
