namespace Nursery.Tests;

/// <summary>A test that opens a real window; skipped, with the reason, without a display (run the tests under xvfb-run).</summary>
[AttributeUsage(AttributeTargets.Method)]
internal sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "the window start is checked on Linux (Mesa's software renderer)";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "no X display: run the tests under xvfb-run";
    }
}
