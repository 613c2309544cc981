/*
 * Switches the quality preset from the overlay's timings panel with simulated key and pointer
 * input, and checks both the stored level and the brackets around the label in use. Widget
 * recording, turned on in the constructor, supplies the labels the test reads and the rectangles
 * Click aims at.
 */
using System.Numerics;

namespace Engine.Tests.Overlay;

public sealed class QualitySwitchTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();
    private readonly DevOverlay _overlay;

    public QualitySwitchTests()
    {
        _host.Runtime.Screen.SetSize(1280, 720, 96f);
        _host.LoadScene("Quality", scene => _ = new GameObject("Ground"));
        _overlay = DevOverlay.Current;
        _overlay.Gui.RecordWidgets = true;
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_timings_panel_switches_the_preset_and_marks_the_one_in_use()
    {
        var quality = _host.Runtime.GetSubsystem<QualitySettings>();
        quality.Set(QualityLevel.High);
        _host.PressKey(KeyCode.F1);
        _host.Step(1);
        _host.ReleaseKey(KeyCode.F1);
        _host.Step(1);
        Assert.Contains(_overlay.Gui.Recorded, w => w.Label == "[high]");

        Click("low");
        Assert.Equal(QualityLevel.Low, quality.Level);
        Assert.Contains(_overlay.Gui.Recorded, w => w.Label == "[low]");
        Assert.Contains(_overlay.Gui.Recorded, w => w.Label == "high");
        Click("medium");
        Assert.Equal(QualityLevel.Medium, quality.Level);
    }

    private void Click(string label)
    {
        // Matches the exact label and throws if there is none, so the preset in use, drawn as
        // "[low]", is not found as "low".
        var (_, rect) = _overlay.Gui.Recorded.Last(w => w.Label == label);
        // Rectangles count y downward and the pointer upward, hence the flip by the 720 set in the
        // constructor.
        var point = new Vector2(rect.X + rect.Width / 2f, 720f - (rect.Y + rect.Height / 2f));
        _host.PointerDown(point);
        _host.Step(1);
        _host.PointerUp(point);
        // One more frame lays the panel out with the new choice marked.
        _host.Step(2);
    }
}
