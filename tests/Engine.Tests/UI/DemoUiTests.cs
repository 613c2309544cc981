using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class DemoUiTests
{
    private static readonly Color Sky = new(0.55f, 0.78f, 0.95f, 1f);

    private static UiRasterizer Picture(EngineHost host)
    {
        var picture = new UiRasterizer(Screen.Width, Screen.Height, Sky);
        picture.Draw(UiDrawList.Current.Screen);
        var preview = Environment.GetEnvironmentVariable("NURSERY_UI_PREVIEW");
        if (!string.IsNullOrEmpty(preview)) picture.SavePng(Path.Combine(preview, $"demo-ui-{Screen.Width}x{Screen.Height}.png"));
        return picture;
    }

    private static void AssertNear(Color expected, Color actual, float tolerance = 0.08f)
        => Assert.True(MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance && MathF.Abs(expected.B - actual.B) < tolerance,
            $"expected about {expected}, got {actual}");

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(720, 1280)]
    public void The_demo_hud_draws_its_widgets_where_they_belong(int width, int height)
    {
        using var host = UiFixture.Host(width, height);
        host.LoadScene("T", _ => EngineObject.Instantiate(host.Assets.Templates.Get("DemoUi")));
        host.Step(2);
        var picture = Picture(host);
        var play = EngineObject.FindFirstObjectOfType<Button>()!.RectTransform();
        var centre = play.ScreenRect.Center;
        // The button face is green below its label's line, and the sky shows at the screen's middle left.
        AssertNear(new Color(0.40f, 0.73f, 0.42f), picture.At((int)(play.ScreenRect.X + 30 * Scale(height, width)), (int)centre.Y - (int)(45 * Scale(height, width))), 0.15f);
        AssertNear(Sky, picture.At(width / 3, height / 2));
        Assert.True(play.ScreenRect.Y > 0 && play.ScreenRect.Max.X < width && play.ScreenRect.X > 0);
        var money = GameObjectAt("DemoUi/TopBar/MoneyPill").ScreenRect;
        Assert.True(money.Max.X <= width && money.Max.Y <= height && money.Max.X > width - 60 * Scale(height, width) - 1);
    }

    [Fact]
    public void Demo_hud_reacts_to_taps_and_the_joystick_to_a_drag_on_open_ground()
    {
        using var host = UiFixture.Host(1280, 720);
        host.LoadScene("T", _ => EngineObject.Instantiate(host.Assets.Templates.Get("DemoUi")));
        host.Step(2);
        var controller = EngineObject.FindFirstObjectOfType<DemoUiController>()!;
        var play = EngineObject.FindFirstObjectOfType<Button>()!.RectTransform();
        UiFixture.Tap(host, play.ScreenRect.Center);
        Assert.Equal(1, controller.Taps);
        Assert.Contains("Tapped", play.GameObject.Transform.Find("Label")!.GameObject.GetComponent<Text>()!.VisibleText);
        host.Drag(new Vector2(300, 360), new Vector2(500, 360), 5);
        Assert.True(Engine.Input.Joystick.Horizontal > 0.9f);
        host.PointerUp(new Vector2(500, 360));
        host.Step();
        Assert.Equal(0f, Engine.Input.Joystick.Magnitude);
    }

    private static float Scale(int height, int width) => MathF.Min(width / 1080f, height / 1920f);

    private static RectTransform GameObjectAt(string path)
    {
        var root = EngineObject.FindFirstObjectOfType<Canvas>()!.Transform;
        return root.Find(path["DemoUi/".Length..])!.GameObject.GetComponent<RectTransform>()!;
    }
}

internal static class UiTestExtensions
{
    public static RectTransform RectTransform(this Component c) => c.GetComponent<RectTransform>()!;
}

public class DemoWorldBarTests
{
    [Fact]
    public void The_world_bar_draws_on_a_world_canvas_sized_in_world_units()
    {
        using var host = UiFixture.Host();
        host.LoadScene("T", _ =>
        {
            var bar = EngineObject.Instantiate(host.Assets.Templates.Get("DemoWorldBar"));
            bar.Transform.Position = new Vector3(0, 2, 0);
        });
        host.Step();
        var world = UiDrawList.Current.World;
        Assert.Empty(UiDrawList.Current.Screen.Batches.ToArray());
        Assert.NotEmpty(world.Batches.ToArray());
        var m = world.Batches[0].World;
        var top = Vector3.Transform(new Vector3(0, 150, 0), m);
        Assert.Equal(3.5f, top.Y, 3);
        Assert.False(EventSystem.IsPointerOverWidget());
    }
}

public class UiSpriteTests
{
    [Fact]
    public void Every_built_in_sprite_is_white_with_shape_in_its_alpha()
    {
        foreach (var name in UiSprites.Names)
        {
            var sprite = UiSprites.Get(name);
            var pixels = sprite.Texture.Pixels;
            var opaque = 0;
            var clear = 0;
            for (var i = 0; i < pixels.Length; i += 4)
            {
                Assert.Equal(255, pixels[i]);
                if (pixels[i + 3] > 200) opaque++;
                if (pixels[i + 3] < 10) clear++;
            }
            var count = pixels.Length / 4;
            if (name != "White") Assert.True(clear > 0, $"{name} has a shape");
            if (name is not ("Shadow" or "SoftCircle" or "Gloss" or "EdgeGlow")) Assert.True(opaque > count / 20, $"{name} has a body");
            Assert.Same(sprite, UiSprites.Get(name));
        }
        Assert.Throws<ArgumentException>(() => UiSprites.Get("Nope"));
    }
}
