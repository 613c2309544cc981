using System.Numerics;
using Engine;
using Engine.Tests.Content;

namespace Engine.Tests.UI;

/// <summary>Receives authored UI calls.</summary>
public sealed class UiCallProbe : Behaviour
{
    public readonly List<string> Calls = new();

    public void Clicked() => Calls.Add("clicked");

    public void Switched(bool on) => Calls.Add("switched " + on);

    public void Pressed(RectTransform rect) => Calls.Add("pressed " + rect.Name);

    public void Amount(float value) => Calls.Add("amount " + value);
}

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

/// <summary>Holds a font asset authored in scene data.</summary>
public sealed class FontAssetHolder : Behaviour
{
    [Authored] public FontAsset? Positive;
}

public class FontAssetTests
{
    [Fact]
    public void A_font_asset_authored_in_scene_data_gives_a_label_its_look()
    {
        using var folder = new SceneFolder().Scene("F", """
            { "objects": [ { "name": "H", "components": [ { "type": "FontAssetHolder",
              "Positive": { "_fontFile": "Quicksand-Bold.ttf", "_outlineColor": "#2E7D32FF", "_outlineWidth": 4 } } ] } ] }
            """);
        using var host = folder.Start();
        host.LoadScene("F");
        var asset = EngineObject.FindFirstObjectOfType<FontAssetHolder>()!.Positive!;
        var label = new GameObject("Label").AddComponent<Text>();
        label.FontAsset = asset;
        Assert.Equal("Quicksand-Bold", label.Font.Name);
        Assert.Equal(new Color(0x2E / 255f, 0x7D / 255f, 0x32 / 255f, 1f), label.OutlineColor);
        Assert.Equal(4f, label.OutlineWidth);
        asset.FontFile = "Missing.ttf";
        Assert.Contains("Missing.ttf", Assert.Throws<FileNotFoundException>(() => asset.Font).Message);
    }
}

public class UiSceneCheckTests
{
    [Theory]
    [InlineData("""{ "type": "Image", "_spriteName": "Roundish" }""", "there is no UI sprite named 'Roundish'")]
    [InlineData("""{ "type": "Text", "_fontFile": "Comic.ttf" }""", "there is no font file 'Comic.ttf'")]
    [InlineData("""{ "type": "Button", "_onClickCalls": [ { "_target": "@Probe:UiCallProbe", "_method": "Nope" } ] }""", "UiCallProbe has no method 'Nope' with no parameter")]
    [InlineData("""{ "type": "Toggle", "_onValueChangedCalls": [ { "_target": "@Probe:UiCallProbe", "_method": "Amount", "_argument": "Value" } ] }""", "has no method 'Amount' with one Boolean parameter")]
    [InlineData("""{ "type": "Slider", "_onValueChangedCalls": [ { "_method": "Amount" } ] }""", "the call has no target")]
    public void Scenes_naming_missing_sprites_fonts_or_methods_do_not_load(string component, string expected)
    {
        using var folder = new SceneFolder().Scene("Bad", $$"""
            { "objects": [ { "name": "Probe", "components": [ { "type": "UiCallProbe" } ] },
                           { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                             { "name": "W", "components": [ { "type": "RectTransform" }, {{component}} ] } ] } ] }
            """);
        using var host = folder.Start();
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("Bad"));
        Assert.Contains(error.Problems, p => p.Contains("Canvas/W") && p.Contains(expected));
    }

    [Fact]
    public void A_sprite_name_set_in_code_that_does_not_exist_draws_plain_and_is_logged_once()
    {
        using var host = UiFixture.Host();
        using var log = Log.Capture();
        host.LoadScene("T", _ =>
        {
            var image = UiFixture.Image(UiFixture.Canvas(), "I", Vector2.Zero, new Vector2(10, 10));
            typeof(Image).GetField("_spriteName", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(image, "Nope");
        });
        host.Step(3);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nope'"));
        Assert.Null(Assert.Single(UiDrawList.Current.Screen.Batches.ToArray()).Texture);
    }
}
