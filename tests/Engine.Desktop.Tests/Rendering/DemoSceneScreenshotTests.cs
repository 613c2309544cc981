/*
 * Renders the demo scene in a window, saves one frame as a PNG and checks colours at chosen places
 * on it. Shoot makes the picture and closes its host; each test then loads the same scene in a
 * second, headless host with the picture's size and projects object positions through that host's
 * camera to learn where to look. The two hosts must therefore agree on size, scene and number of
 * frames, or the samples land beside their objects. Colour checks mostly compare channels with
 * each other, which leaves room for lighting.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

/// <summary>Draws the demo scene in a real window (Xvfb and Mesa in CI) and looks for what should be on the picture.</summary>
[Collection("GL")]
public sealed class DemoSceneScreenshotTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance, so that runs side by side never share or delete each
    /// other's picture.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "nursery-shot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder exists only once Shoot has run, and deleting a missing folder would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    // The demo in a phone-shaped window, its fourth frame saved as a PNG as drawn and read back.
    private Picture Shoot(QualityLevel? quality)
    {
        var path = Path.Combine(_folder, "demo.png");
        Directory.CreateDirectory(_folder);
        using (var host = new DesktopHost(new DesktopHostOptions
        {
            Engine = new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Headless = false, Modules = [Samples.SamplesModule.Register] },
            Window = new WindowOptions { Width = 540, Height = 960, VSync = false },
            FixedFrameTime = 1f / 60f,
            Quality = quality,
        }))
        {
            host.Engine.LoadScene("Demo");
            // Run takes the total frame count to reach, not a number of further frames: 3 and then
            // 4 draws four frames in all. The request is made between the two so that the fourth
            // frame is the one saved.
            host.Run(3);
            host.RequestScreenshot(path);
            host.Run(4);
            Assert.Equal(4, host.FramesRun);
        }
        // Loaded after the host is disposed, so the window is gone before a test creates its
        // headless host.
        return Picture.Load(path);
    }

    [Fact]
    public void ScreenshotOfTheDemoShowsLitShapesTheirShadowAndTheWidgets()
    {
        // Medium: the shadow is looked at, and the software renderer's own preset draws none.
        var picture = Shoot(QualityLevel.Medium);
        Assert.Equal((540, 960), (picture.Width, picture.Height));

        // Where things should be: the same scene laid out headless at the picture's size.
        using var host = new EngineHost(new EngineHostOptions
        {
            InMemoryStore = true, LogToConsole = false, ScreenWidth = picture.Width, ScreenHeight = picture.Height,
            Modules = [Samples.SamplesModule.Register],
        });
        host.LoadScene("Demo");
        // As many frames as the window ran, so that whatever moves in the scene has gone through
        // the same number of updates.
        host.Step(4);
        var camera = Camera.Main!;
        Vector2 ScreenOf(string name) => Flat(camera.WorldToScreenPoint(SceneLookup.Find(host.Runtime, name).Transform.Position));

        var sphere = picture.At(ScreenOf("Sphere"));
        // Yellow means strong red and green with blue under 60% of red; at red 0.8, blue has to
        // stay below 0.48.
        Assert.True(sphere.X > 0.6f && sphere.Y > 0.5f && sphere.Z < sphere.X * 0.6f, $"sphere should be yellow, got {sphere}");
        var cylinder = picture.At(ScreenOf("Cylinder"));
        Assert.True(cylinder.Z > cylinder.X + 0.2f, $"cylinder should be blue, got {cylinder}");
        var cube = picture.At(ScreenOf("Cube"));
        Assert.True(cube.X > cube.Y && cube.Y > cube.Z && cube.X > 0.6f, $"cube should be orange, got {cube}");

        // The player's shadow falls on the ground along the light, beside the player as the camera sees it.
        var light = SceneLookup.Find(host.Runtime, "Sun").Transform.Forward;
        var player = SceneLookup.Find(host.Runtime, "Player");
        var body = player.GetComponent<MeshRenderer>()!.Bounds;
        // The player's box on screen. A shadow point inside it could be hidden by the player and
        // would sample the player's own colour.
        var silhouette = ScreenBox(camera, body);
        Vector2? shadowPoint = null;
        // Walks up the body's middle axis from 0.3 above the ground to 0.3 below its top, and
        // stops at the first height whose shadow lies clear of the silhouette.
        for (var h = 0.3f; h < body.Max.Y - 0.3f && shadowPoint is null; h += 0.1f)
        {
            // Follows the light from height h down to y = 0. With light.Y = -0.5 and h = 1 the
            // factor is 2, and 1 + 2 * -0.5 = 0. This needs a light that points downwards.
            var onGround = new Vector3(body.Center.X, h, body.Center.Z) + light * (h / -light.Y);
            var p = Flat(camera.WorldToScreenPoint(onGround));
            // The 6 pixel margin keeps the sampled patch off the player's edge.
            if (!Grow(silhouette, 6).Contains(p)) shadowPoint = p;
        }
        // Null here means that every height tried projected onto the player, so there is no place
        // to judge the shadow.
        Assert.NotNull(shadowPoint);
        var shadow = picture.At(shadowPoint.Value, 2);
        var open = picture.At(Flat(camera.WorldToScreenPoint(new Vector3(-4.5f, 0, -3f))), 3);
        Assert.True(open.Y > open.X && open.Y > open.Z, $"open ground should be green, got {open}");
        // Judged against lit ground in the same picture rather than a fixed brightness: at an open
        // luminance of 0.5 the shadow must be under 0.425.
        Assert.True(Picture.Luminance(shadow) < Picture.Luminance(open) * 0.85f, $"no shadow: {shadow} against ground {open}");

        // Widgets where their rectangles are.
        var button = picture.At(SceneLookup.RectCentre(host.Runtime, "HUD/Panel/Button"), 4);
        Assert.True(button.X > 0.85f && button.Z < 0.45f, $"button should be orange, got {button}");
        var knob = picture.At(SceneLookup.RectCentre(host.Runtime, "HUD/Panel/Toggle/Knob"), 3);
        Assert.True(knob.X > 0.9f && knob.Y > 0.9f && knob.Z > 0.9f, $"toggle knob should be white, got {knob}");
        var fill = picture.At(SceneLookup.RectCentre(host.Runtime, "HUD/Panel/Slider/Fill"), 2);
        Assert.True(fill.Z > fill.X + 0.3f, $"slider fill should be blue, got {fill}");
    }

    [Fact]
    public void ScreenshotShowsWorldTextHudTextAndAMaskedSprite()
    {
        // No shadow is looked at here, so no quality level is forced.
        var picture = Shoot(quality: null);
        using var host = new EngineHost(new EngineHostOptions
        {
            InMemoryStore = true, LogToConsole = false, ScreenWidth = picture.Width, ScreenHeight = picture.Height,
            Modules = [Samples.SamplesModule.Register],
        });
        host.LoadScene("Demo");
        host.Step(4);
        var camera = Camera.Main!;
        static bool White(Vector3 c) => c.X > 0.92f && c.Y > 0.92f && c.Z > 0.92f;

        // The price lying on the slot: white glyphs in a dark green outline.
        var price = ScreenBox(camera, SceneLookup.Find(host.Runtime, "Slot/Price").GetComponent<WorldText>()!.Bounds);
        // The box must have a real size first, or the pixel counts below would fail without saying
        // why.
        Assert.True(price.Width > 20 && price.Height > 10, $"price box {price}");
        Assert.True(picture.Count(price, White) > 30, "no white glyphs in the price");
        Assert.True(picture.Count(price, c => c.Y < 0.5f && c.X < 0.3f) > 30, "no outline around the price");

        // The fill shows only inside its mask (the slot's lower part).
        var slot = SceneLookup.Find(host.Runtime, "Slot").Transform;
        // Takes a point in the slot's own space to the screen, so the samples follow the slot's
        // position and rotation.
        Vector2 OnSlot(float x, float y) => Flat(camera.WorldToScreenPoint(slot.TransformPoint(new Vector3(x, y, 0))));
        var inside = picture.At(OnSlot(-0.6f, -0.8f), 1);
        var outside = picture.At(OnSlot(-0.6f, 0.75f), 1);
        Assert.True(inside.Y > 0.75f && inside.X < 0.6f, $"masked fill should show below, got {inside}");
        // Both samples share x = -0.6 and differ only in height, so the jump in red comes from the
        // fill ending between them.
        Assert.True(outside.X > inside.X + 0.15f, $"the fill should be cut off above the mask, got {outside} against {inside}");

        // The HUD's level label and the world-space sign.
        var level = SceneLookup.Find(host.Runtime, "HUD/TopBar/Level").GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(picture.Count(level, White) > 40, "no level label");
        Assert.True(picture.Count(level, c => c.Z > 0.3f && c.X < 0.35f && c.Y < 0.4f) > 20, "no outline around the level label");
        var sign = SceneLookup.Find(host.Runtime, "Sign");
        var signCentre = Flat(camera.WorldToScreenPoint(sign.Transform.Position));
        // The sign has only its centre projected, so a fixed 240 by 60 pixel box around it is
        // searched.
        var signBox = new Rect(signCentre.X - 120, signCentre.Y - 30, 240, 60);
        Assert.True(picture.Count(signBox, c => c.X > 0.9f && c.Y < 0.6f && c.Z > 0.45f) > 40, "no pink outline of the world-space sign");
    }

    private static Rect ScreenBox(Camera camera, Bounds b)
    {
        // Starts inside out, so the first corner sets both min and max.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            // Each bit of i picks min or max on one axis: i = 5 is binary 101, which gives Max.X,
            // Min.Y, Max.Z.
            var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
            var p = Flat(camera.WorldToScreenPoint(corner));
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
        }
        return Rect.FromMinMax(min, max);
    }

    /// <summary>
    /// The size grows by twice the margin because the origin moves back by one: a 10 by 10 box at
    /// 0, 0 grown by 6 becomes 22 by 22 at -6, -6.
    /// </summary>
    private static Rect Grow(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
