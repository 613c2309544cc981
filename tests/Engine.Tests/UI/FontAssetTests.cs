/*
 * Loads a scene whose data describes a font asset inline, hands that asset to a label, and checks
 * that the label takes its font, outline colour and outline width from it.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Content;

namespace Engine.Tests.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Text = Engine.Text.Text;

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
        // The font was already read through the label, so this also shows that a new file name
        // replaces the loaded font. The assignment itself must not throw; the error comes on
        // reading Font.
        asset.FontFile = "Missing.ttf";
        Assert.Contains("Missing.ttf", Assert.Throws<FileNotFoundException>(() => asset.Font).Message);
    }
}
