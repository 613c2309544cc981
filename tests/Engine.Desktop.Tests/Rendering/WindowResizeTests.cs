/*
 * Loads the Demo scene in a portrait window, reshapes it to landscape, and runs the same layout
 * and colour checks at both sizes. Check compares the widgets' rectangles with the canvas scale,
 * then samples the captured picture, so a widget that is placed rightly but drawn elsewhere also
 * fails.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed class WindowResizeTests
{
    [Fact]
    public void AnchoredWidgetsStayInTheirCornersWhenTheWindowChangesShape()
    {
        using var host = TestWindow.Open(540, 960);
        host.Engine.LoadScene("Demo");
        Check(host, 540, 960);

        host.Window.Resize(900, 600);
        var settled = false;
        // The new size may arrive some frames after Resize, so up to 60 frames are run, one second
        // of engine time, stopping as soon as the pixel size matches.
        for (var i = 0; i < 60 && !settled; i++)
        {
            host.RunFrame();
            settled = host.Window.PixelSize == (900, 600);
        }
        Assert.True(settled, $"the window stayed {host.Window.PixelSize}");
        Check(host, 900, 600);
    }

    private static void Check(DesktopHost host, int width, int height)
    {
        // Run takes a total frame count, so FramesRun is added to get three more frames for the
        // layout to follow the new size.
        host.Run(host.FramesRun + 3);
        Assert.Equal((width, height), (host.Runtime.Screen.Width, host.Runtime.Screen.Height));
        host.Draw();
        var (pixels, w, h) = host.CaptureFrame();
        var picture = Picture.FromRows(pixels, w, h);

        // The panel hangs from the bottom edge and the timer from the top-right corner, whatever the shape.
        var panel = SceneLookup.Find(host.Runtime, "HUD/Panel").GetComponent<RectTransform>()!.ScreenRect;
        var timer = SceneLookup.Find(host.Runtime, "HUD/Timer").GetComponent<RectTransform>()!.ScreenRect;
        var canvasScale = SceneLookup.Find(host.Runtime, "HUD").GetComponent<Canvas>()!.ScaleFactor;
        Assert.True(MathF.Abs(panel.Y - 60 * canvasScale) < 1.5f, $"panel at {panel}");
        Assert.True(MathF.Abs(panel.Center.X - width / 2f) < 1f, $"panel at {panel}");
        // Authored 40 from the right and 190 from the top, in reference units scaled by the canvas.
        var scale = SceneLookup.Find(host.Runtime, "HUD").GetComponent<Canvas>()!.ScaleFactor;
        // Y grows upwards here, so the top gap is height minus Max.Y. At 540 by 960 and scale 1,
        // the timer's upper right corner belongs at (500, 770).
        Assert.True(MathF.Abs(width - timer.Max.X - 40 * scale) < 1.5f && MathF.Abs(height - timer.Max.Y - 190 * scale) < 1.5f, $"timer at {timer}, scale {scale}");

        var button = picture.At(SceneLookup.RectCentre(host.Runtime, "HUD/Panel/Button"), 3);
        Assert.True(button.X > 0.85f && button.Z < 0.45f, $"button should be orange at {width}x{height}, got {button}");
        var radial = picture.At(timer.Center + new Vector2(timer.Width * 0.15f, timer.Height * 0.15f), 2);
        Assert.True(radial.X > 0.85f && radial.Z < 0.5f, $"radial fill should be orange-red at {width}x{height}, got {radial}");
    }
}
