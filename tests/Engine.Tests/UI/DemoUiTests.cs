/*
 * Loads the DemoUi template into a test host and checks what it draws and how it reacts to input.
 * Both tests step the host twice before looking, because widget rectangles and the draw list are
 * read as the frames left them. One rasterises that draw list and samples single pixels at three
 * screen sizes; the other sends a tap and a drag through the host and reads the controller and the
 * global joystick state.
 */
using System.Numerics;
using Engine;
using Samples;

namespace Engine.Tests.UI;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Text = Engine.Text.Text;

// The type shares its name with its namespace, which a nearer scope would name before any global using.
using Input = Engine.Input.Input;

public class DemoUiTests
{
    private static readonly Color Sky = new(0.55f, 0.78f, 0.95f, 1f);

    /// <summary>
    /// Rasterises the draw list of the last stepped frame over Sky, so a pixel that no widget
    /// covers reads as Sky. With NURSERY_UI_PREVIEW set it also saves a PNG there, with the screen
    /// size in the name so that the theory's cases do not overwrite each other.
    /// </summary>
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
        // The pill must end within 60 layout units of the right edge, with one pixel to spare: at
        // 1280 by 720 that is beyond 1280 - 22.5 - 1 = 1256.5.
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
        Assert.True(Input.Joystick.Horizontal > 0.9f);
        host.PointerUp(new Vector2(500, 360));
        host.Step();
        Assert.Equal(0f, Input.Joystick.Magnitude);
    }

    /// <summary>
    /// The smaller ratio to a 1080 by 1920 layout wins: 1280 by 720 gives min(1.185, 0.375) =
    /// 0.375.
    /// </summary>
    private static float Scale(int height, int width) => MathF.Min(width / 1080f, height / 1920f);

    /// <summary>
    /// Cuts the prefix by its length without comparing it, then searches below the first canvas, so
    /// paths must start with "DemoUi/".
    /// </summary>
    private static RectTransform GameObjectAt(string path)
    {
        var root = EngineObject.FindFirstObjectOfType<Canvas>()!.Transform;
        return root.Find(path["DemoUi/".Length..])!.GameObject.GetComponent<RectTransform>()!;
    }
}
