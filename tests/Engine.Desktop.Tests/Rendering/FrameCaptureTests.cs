/*
 * Checks what pictures of a frame contain, whether taken with CaptureFrame or saved with F12, and
 * the order of the passes that draw it. The picture tests fill a 64 by 64 window with a plain
 * background and compare just the colour at its centre. A FrameDrawn handler captures frames as
 * they are drawn, while small behaviours change the colour or ask for another scene from their
 * Update.
 */
using System.Numerics;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed unsafe class FrameCaptureTests
{
    /// <summary>Paints the camera's background a new shade every frame, so pictures of different frames differ.</summary>
    private sealed class ShadePerFrame : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            // Five shades in turn: frame 1 has red 0.25 and blue 0.75, frame 4 has 1 and 0, and
            // frame 5 starts again at 0 and 1. Neighbours differ by at least 0.25 in red.
            _frames++;
            GetComponent<Camera>()!.BackgroundColor = new Color(_frames % 5 * 0.25f, 0.2f, 1f - _frames % 5 * 0.25f);
        }
    }

    /// <summary>Asks for scene "Blue" in its third frame.</summary>
    private sealed class LoadBlueLater : Behaviour
    {
        private int _frames;

        protected override void Update()
        {
            if (++_frames == 3) SceneManager.LoadScene("Blue");
        }
    }

    private static void Key(SDL_Scancode code, bool down)
    {
        SDL_Event e = default;
        e.type = (uint)(down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP);
        e.key.scancode = code;
        e.key.down = down;
        Assert.True(SDL_PushEvent(&e), SDL_GetError());
    }

    [Fact]
    public void F12_saves_the_frame_just_drawn_and_draws_no_second_one()
    {
        var data = Path.Combine(Path.GetTempPath(), "capture-" + Guid.NewGuid().ToString("N"));
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = new DesktopHost(new DesktopHostOptions
            {
                Engine = new EngineHostOptions { InMemoryStore = true, DataDirectory = data, LogToConsole = false, Headless = false },
                Window = new WindowOptions { Width = 64, Height = 64, VSync = false },
                FixedFrameTime = 1f / 60f,
            });
            host.Engine.LoadScene("Shades", _ =>
            {
                var camera = new GameObject("Camera").AddComponent<Camera>();
                camera.ClearFlags = CameraClearFlags.SolidColor;
                camera.GameObject.AddComponent<ShadePerFrame>();
            });
            host.Run(3);
            Vector3 drawn = default;
            var draws = 0;
            // Added after the first three frames, so draws counts only what the F12 frame draws.
            host.FrameDrawn += h =>
            {
                var (pixels, w, hh) = h.CaptureFrame();
                drawn = Picture.FromRows(pixels, w, hh).At(new Vector2(32, 32));
                draws++;
            };

            Key(SDL_Scancode.SDL_SCANCODE_F12, true);
            Key(SDL_Scancode.SDL_SCANCODE_F12, false);
            host.RunFrame();

            // Fails on no file as well as on several, so the key press must have saved exactly
            // one.
            var saved = Assert.Single(Directory.GetFiles(host.ScreenshotFolder, "*.png"));
            Assert.Equal(1, draws);
            var picture = Picture.Load(saved).At(new Vector2(32, 32));
            // The tolerance covers rounding to 8 bits (about 0.004 a channel), yet is far below
            // the step between two frames' shades.
            Assert.True(Vector3.Distance(drawn, picture) < 0.02f, $"saved {picture}, drawn {drawn}");
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void The_frame_draws_from_one_ordered_pass_list()
    {
        using var host = TestWindow.Open(64, 64);
        Assert.Equal(
            ["scene meshes", "GPU draws", "world sprites", "particles", "world UI", "debug lines", "screen UI", "overlay"],
            host.Frame.Passes.Select(p => p.Name));
        // Single also fails if two passes carry this name.
        Assert.Equal(RenderStage.AfterOpaque, host.Frame.Passes.Single(p => p.Name == "GPU draws").Stage);
    }

    [Fact]
    public void A_load_asked_for_in_a_frame_shows_the_old_scene_in_that_frame_s_picture()
    {
        using var host = TestWindow.Open(64, 64);
        static Camera Solid(Color colour)
        {
            var camera = new GameObject("Camera").AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = colour;
            return camera;
        }
        // LoadBlueLater asks for the scene by name, so it has to be in the catalog before the
        // frames run.
        host.Runtime.SceneCatalog.Register("Blue", _ => Solid(new Color(0f, 0f, 1f)));
        host.Engine.LoadScene("Red", _ => Solid(new Color(1f, 0f, 0f)).GameObject.AddComponent<LoadBlueLater>());
        var pictures = new List<Vector3>();
        host.FrameDrawn += h =>
        {
            var (pixels, w, hh) = h.CaptureFrame();
            pictures.Add(Picture.FromRows(pixels, w, hh).At(new Vector2(32, 32)));
        };

        host.Run(4);

        // The third frame's Update asks for the blue scene, yet that frame must still show red;
        // only the fourth may change.
        Assert.Equal([true, true, true, false], pictures.Select(c => c.X > 0.9f && c.Z < 0.1f));
        Assert.True(pictures[3].Z > 0.9f && pictures[3].X < 0.1f, $"frame 4 shows {pictures[3]}");
    }
}
