/*
 * Checks the haptics, clipboard and screenshot services on a host that xUnit's per-test instance
 * starts afresh, with a recording device standing in for real haptics.
 */
namespace Engine.Tests.Core;

public sealed class PlatformServicesTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Haptic_effects_reach_the_device_only_while_enabled()
    {
        var device = new RecordingHapticsDevice();
        _host.Runtime.Platform.HapticsDevice = device;
        Haptics.PlayPreset(HapticPreset.MediumImpact);
        Haptics.Enabled = false;
        // Played while disabled, so it must not be recorded; the same call after re-enabling is,
        // with its 2 held to 1.
        Haptics.PlayEmphasis(0.5f, 2f);
        Haptics.Enabled = true;
        Haptics.PlayEmphasis(0.5f, 2f);
        Assert.Equal(["MediumImpact", "Emphasis(0.5, 1)"], device.Played);
    }

    [Fact]
    public void Clipboard_and_headless_screenshots()
    {
        Clipboard.Text = "seed 2";
        Assert.Equal("seed 2", Clipboard.Text);
        Assert.False(ScreenCapture.CaptureScreenshot(Path.Combine(Path.GetTempPath(), "never.png")));
    }
}
