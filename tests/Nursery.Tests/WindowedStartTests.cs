using Nursery.Tests.Faults;

namespace Nursery.Tests;

/// <summary>What a player sees in the terminal when the game opens its window: nothing on a good start, the reason on a bad one.</summary>
// Its game opens a window on the display the in-process window runs use, and could take their focus.
[Collection(WindowsInThisProcess.Name)]
public sealed class WindowedStartTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "nursery-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    // No XDG_RUNTIME_DIR (a bare X11 session, CI) makes the Wayland client complain while SDL looks for a
    // display, and a machine without a sound card makes ALSA print its search: both only on standard error.
    private GameProcess.Result Start(params (string Key, string Value)[] environment)
    {
        var env = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = "", ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
        foreach (var (k, v) in environment) env[k] = v;
        return GameProcess.Run(["--scene", "Sample", "--frames", "2", "--screenshot", Path.Combine(_root, "shot.png"), "--data-dir", Path.Combine(_root, "data")], environment: env);
    }

    [DisplayFact]
    public void A_good_start_prints_nothing_on_standard_error_and_keeps_the_libraries_words_in_the_log()
    {
        var run = Start();
        Assert.True(run.Code == 0, run.All);
        Assert.Equal("", run.Error);
        var log = File.ReadAllText(Path.Combine(_root, "data", "nursery.log"));
        Assert.Contains("Drawing with", log);
        if (log.Contains("XDG_RUNTIME_DIR")) Assert.Contains("Window system said while opening: error: XDG_RUNTIME_DIR", log);
    }

    [DisplayFact]
    public void A_driver_below_OpenGL_4_3_is_named_with_what_it_offers_and_the_held_words_come_out_beside_it()
    {
        var run = Start(("MESA_GL_VERSION_OVERRIDE", "3.3"));
        Assert.True(run.Code == 4, run.All);
        Assert.Contains("nursery: OpenGL 4.3 core profile is needed, but the driver '", run.Error);
        Assert.Contains("offers '3.3", run.Error);
        Assert.DoesNotContain("GLXBadFBConfig", run.Error);
        // What the window system said while the window failed is part of the report.
        Assert.Contains("XDG_RUNTIME_DIR is invalid", run.Error);
    }
}
