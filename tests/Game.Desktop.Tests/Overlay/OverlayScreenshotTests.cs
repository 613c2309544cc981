/*
 * Opens the overlay in a hidden desktop window, saves the drawn frame as a PNG and samples pixels
 * from that file. One test uses a landscape window over the grass scene and also checks that grass
 * shows beside the panels. The other uses a portrait window and also checks that the panels stay
 * inside it. Both hold F1 for one frame, run four more, and only then draw and save.
 */
namespace Game.Desktop.Tests.Overlay;

[Collection("GL")]
public sealed class OverlayScreenshotTests
{
    [Fact]
    public void The_open_overlay_draws_its_panels_over_the_grass_showcase()
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            // The showcase is game content: the game's module makes its scene build.
            Engine = new EngineHostOptions { Headless = false, InMemoryStore = true, LogToConsole = false, Seed = 1, Modules = [GameModule.Register] },
            Window = new WindowOptions { Width = 1280, Height = 720, Hidden = true, VSync = false },
            FixedFrameTime = 1f / 60f,
        });
        PreferenceStore.SetInt("CoinsCount", 120);
        PreferenceStore.SetString("GrassKey_1", "1");
        host.Engine.LoadScene("GrassShowcase");
        var overlay = host.Overlay.Overlay;
        // The key is held across one whole frame so that the frame sees the press, and released
        // before the next ones run.
        host.Runtime.Input.SendKeyDown(KeyCode.F1);
        host.RunFrame();
        host.Runtime.Input.SendKeyUp(KeyCode.F1);
        overlay.Select(EngineObject.FindFirstObjectOfType<GrassComputeScript>()!.GameObject);
        Log.Info("Overlay screenshot test");
        Log.Warning("A warning for the log panel");
        // These frames let the panels take up the selection and the log lines before the picture
        // is taken.
        for (var i = 0; i < 4; i++) host.RunFrame();
        Assert.True(overlay.IsOpen);

        var path = Path.Combine(AppContext.BaseDirectory, "artifacts", "overlay-open.png");
        // A fresh output folder has no artifacts directory, and the call does nothing when it
        // already exists.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        host.Draw();
        host.SaveScreenshot(path);
        var picture = Picture.Load(path);

        // Every panel's title bar is drawn where its window is.
        foreach (var window in new[] { overlay.SceneTree.Window, overlay.Inspector.Window, overlay.Preferences.Window, overlay.LogPanel.Window, overlay.TimingsPanel.Window })
        {
            var r = window.Rect;
            // Window rectangles count y from the top and the picture from the bottom, hence the
            // flip: a panel at y = 10 is sampled at 720 - 14 = 706. The point lies 4 pixels below
            // the top edge and 30 in from the right.
            var title = picture.At(new System.Numerics.Vector2(r.X + r.Width - 30f, 720f - (r.Y + 4f)));
            // The title bar is recognised by its blue exceeding its red by more than 0.2.
            Assert.True(title.Z > title.X + 0.2f, $"{window.Title}: no title bar at {r}, got {title}");
        }
        // And the grass still shows beside them.
        var grass = picture.At(new System.Numerics.Vector2(640f, 300f), 3);
        Assert.True(grass.Y > grass.X && grass.Y > grass.Z, $"grass should be green, got {grass}");
    }

    [Fact]
    public void In_a_portrait_phone_window_the_panels_stack_inside_it_over_the_room()
    {
        using var host = new DesktopHost(new DesktopHostOptions
        {
            Engine = new EngineHostOptions { Headless = false, InMemoryStore = true, LogToConsole = false, Seed = 1, Modules = [GameModule.Register] },
            Window = new WindowOptions { Width = 540, Height = 960, Hidden = true, VSync = false },
            FixedFrameTime = 1f / 60f,
        });
        host.Engine.LoadScene("Main");
        var overlay = host.Overlay.Overlay;
        host.Runtime.Input.SendKeyDown(KeyCode.F1);
        host.RunFrame();
        host.Runtime.Input.SendKeyUp(KeyCode.F1);
        for (var i = 0; i < 4; i++) host.RunFrame();
        Assert.True(overlay.IsOpen);

        var path = Path.Combine(AppContext.BaseDirectory, "artifacts", "overlay-portrait.png");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        host.Draw();
        host.SaveScreenshot(path);
        var picture = Picture.Load(path);
        // The window's actual pixel size is used for the bounds and the flip below, since it may
        // differ from the size asked for.
        var (width, height) = host.Window.PixelSize;
        foreach (var window in new[] { overlay.SceneTree.Window, overlay.Inspector.Window, overlay.Preferences.Window, overlay.LogPanel.Window, overlay.TimingsPanel.Window })
        {
            var r = window.Rect;
            // All four edges are checked, and a panel may touch the window's border exactly.
            Assert.True(r.X >= 0 && r.X + r.Width <= width && r.Y >= 0 && r.Y + r.Height <= height, $"{window.Title} at {r} leaves the {width}x{height} window");
            var title = picture.At(new System.Numerics.Vector2(r.X + r.Width - 30f, height - (r.Y + 4f)));
            Assert.True(title.Z > title.X + 0.2f, $"{window.Title}: no title bar at {r}, got {title}");
        }
    }
}
