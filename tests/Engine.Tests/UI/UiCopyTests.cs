/*
 * Builds a template with an image, a text and a button, instantiates it under a canvas, and checks
 * which references the copy shares and which it gets for itself. Sprite and font must be the very
 * same objects, while a button call aimed at a component inside the template must follow to the
 * matching component of the copy.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Text = Engine.Text.Text;

public class UiCopyTests
{
    [Fact]
    public void Copies_of_widgets_share_sprites_and_faces_and_keep_their_own_calls()
    {
        using var host = UiFixture.Host();
        Image? copyImage = null;
        Text? copyText = null;
        Button? copyButton = null;
        var sprite = new Sprite(new Texture2D(4, 4));
        var face = Font.FromAssets(Font.DefaultBoldFile);
        host.LoadScene("T", _ =>
        {
            var template = host.Assets.Templates.Build(() =>
            {
                var root = new GameObject("Card");
                root.AddComponent<RectTransform>();
                var image = root.AddComponent<Image>();
                image.Sprite = sprite;
                root.AddComponent<Text>().Font = face;
                var button = root.AddComponent<Button>();
                // No such method needs to exist, as the test never clicks the button and looks
                // only at the call's target.
                button.OnClickCalls.Add(new UiCall(image, "SetNativeSizeThatDoesNotExist"));
                return root;
            });
            var canvas = UiFixture.Canvas();
            var copy = EngineObject.Instantiate(template, canvas.Transform);
            copyImage = copy.GetComponent<Image>();
            copyText = copy.GetComponent<Text>();
            copyButton = copy.GetComponent<Button>();
        });
        host.Step();
        Assert.Same(sprite, copyImage!.Sprite);
        Assert.Same(face, copyText!.Font);
        // The copied call points at the copy's image, not the template's.
        Assert.Same(copyImage, copyButton!.OnClickCalls[0].Target);
    }
}
