/*
 * Checks that bad names in UI data are caught. In authored scenes a missing sprite, font or call
 * target stops the load with a problem that names the object; a bad sprite name forced in after
 * that check is logged and drawn plain instead. The authored cases go through SceneFolder and its
 * host, the forced one through UiFixture.
 */
using System.Numerics;
using Engine;
using Engine.Tests.Content;

namespace Engine.Tests.UI;

public class UiSceneCheckTests
{
    /// <summary>
    /// Each row is one component's JSON and a part of the problem it must cause. Amount exists but
    /// takes a float, so a Toggle, which passes a bool, must not accept it.
    /// </summary>
    [Theory]
    [InlineData("""{ "type": "Image", "_spriteName": "Roundish" }""", "there is no UI sprite named 'Roundish'")]
    [InlineData("""{ "type": "Text", "_fontFile": "Comic.ttf" }""", "there is no font file 'Comic.ttf'")]
    [InlineData("""{ "type": "Button", "_onClickCalls": [ { "_target": "@Probe:UiCallProbe", "_method": "Nope" } ] }""", "UiCallProbe has no method 'Nope' with no parameter")]
    [InlineData("""{ "type": "Toggle", "_onValueChangedCalls": [ { "_target": "@Probe:UiCallProbe", "_method": "Amount", "_argument": "Value" } ] }""", "has no method 'Amount' with one Boolean parameter")]
    [InlineData("""{ "type": "Slider", "_onValueChangedCalls": [ { "_method": "Amount" } ] }""", "the call has no target")]
    public void Scenes_naming_missing_sprites_fonts_or_methods_do_not_load(string component, string expected)
    {
        // With two dollar signs only double braces insert a value, so the JSON's single braces
        // stay as they are. Probe is an object of its own, for the calls' targets to refer to.
        using var folder = new SceneFolder().Scene("Bad", $$"""
            { "objects": [ { "name": "Probe", "components": [ { "type": "UiCallProbe" } ] },
                           { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                             { "name": "W", "components": [ { "type": "RectTransform" }, {{component}} ] } ] } ] }
            """);
        using var host = folder.Start();
        var error = Assert.Throws<SceneLoadException>(() => host.LoadScene("Bad"));
        // The path Canvas/W and the text must stand in the same problem, so a message about some
        // other object does not count.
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
            // Reflection writes the private field directly, the same one that scene data fills
            // under this name.
            typeof(Image).GetField("_spriteName", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.SetValue(image, "Nope");
        });
        // Three frames draw the image three times, yet the log may hold just one error.
        host.Step(3);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("'Nope'"));
        Assert.Null(Assert.Single(UiDrawList.Current.Screen.Batches.ToArray()).Texture);
    }
}
