/*
 * Checks user interface behaviour set up as data or by masks: calls written in scene JSON, and
 * clipping of both drawing and pointer hits. The first test loads a scene from a temporary folder,
 * taps its widgets and reads the journal kept by UiCallProbe; the second builds its widgets in
 * code and inspects the draw list of the last frame.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Content;

namespace Engine.Tests.UI;

public class AuthoredUiTests
{
    private const string Scene = """
        { "objects": [
          { "name": "Probe", "components": [ { "type": "UiCallProbe" } ] },
          { "name": "Canvas", "components": [ { "type": "RectTransform" }, { "type": "Canvas", "_matchWidthOrHeight": 0 } ],
            "children": [
              { "name": "Play", "components": [
                  { "type": "RectTransform", "_sizeDelta": [300, 120], "_anchoredPosition": [0, 300] },
                  { "type": "Image", "_spriteName": "RoundedRect", "_type": "Sliced", "_color": "#4CAF50FF" },
                  { "type": "Button", "_onClickCalls": [ { "_target": "@Probe:UiCallProbe", "_method": "Clicked" } ] },
                  { "type": "PointerTrigger", "_onPointerDownCalls": [
                      { "_target": "@Probe:UiCallProbe", "_method": "Pressed", "_argument": "Object", "_objectArgument": "@Canvas/Play:RectTransform" } ] } ] },
              { "name": "Haptics", "components": [
                  { "type": "RectTransform", "_sizeDelta": [120, 120], "_anchoredPosition": [0, 0] },
                  { "type": "Image", "_spriteName": "Circle" },
                  { "type": "Toggle", "_onValueChangedCalls": [ { "_target": "@Probe:UiCallProbe", "_method": "Switched", "_argument": "Value" } ] } ] }
            ] }
        ] }
        """;

    [Fact]
    public void Calls_authored_in_scene_data_run_on_click_press_and_change()
    {
        using var folder = new SceneFolder().Scene("Ui", Scene);
        using var host = folder.Start();
        host.LoadScene("Ui");
        host.Step();
        var probe = EngineObject.FindFirstObjectOfType<UiCallProbe>()!;
        // The screen centre is (540, 960) with y upwards, so Play, anchored 300 above the centre,
        // is hit here and Haptics by the next tap. "pressed" comes before "clicked" because it is
        // sent on pointer down.
        UiFixture.Tap(host, new Vector2(540, 960 + 300));
        UiFixture.Tap(host, new Vector2(540, 960));
        Assert.Equal(new[] { "pressed Play", "clicked", "switched False" }, probe.Calls);
        // A call made in code with a wrong name is logged once and then does nothing.
        using var log = Log.Capture();
        var broken = new UiCall(probe, "NoSuchMethod");
        broken.Invoke();
        broken.Invoke();
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains("NoSuchMethod", error.Message);
        Assert.Equal("RoundedRect", EngineObject.FindFirstObjectOfType<Button>()!.GetComponent<Image>()!.Sprite!.Name);
    }

    [Fact]
    public void Masks_clip_drawing_and_the_pointer()
    {
        using var host = UiFixture.Host();
        Image? inner = null;
        host.LoadScene("T", _ =>
        {
            var viewport = UiFixture.Image(UiFixture.Canvas(), "Viewport", Vector2.Zero, new Vector2(200, 200));
            viewport.RaycastTarget = false;
            viewport.GameObject.AddComponent<RectMask>();
            // The viewport covers x from 440 to 640 and the content 590 to 790. Both points
            // checked below lie on the content, but x = 700 is outside the mask and must miss.
            inner = UiFixture.Image(viewport, "Content", new Vector2(150, 0), new Vector2(200, 200));
        });
        host.Step();
        var batches = UiDrawList.Current.Screen.Batches.ToArray();
        var clipped = batches[^1];
        Assert.True(clipped.HasClip);
        UiFixture.AssertRect(new Rect(440, 860, 200, 200), clipped.Clip);
        Assert.True(inner!.Raycast(new Vector2(600, 960)));
        Assert.False(inner.Raycast(new Vector2(700, 960)));
    }
}
