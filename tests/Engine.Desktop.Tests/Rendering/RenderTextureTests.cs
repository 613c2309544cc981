/*
 * Follows a camera's picture from a render texture onto a quad seen by the main camera. The
 * capture camera is switched off and draws only when Render is called, so the test can tell a kept
 * picture from a fresh one by RenderCount and by the colour at the window's centre. At the end the
 * texture is released, and its framebuffer must disappear from the renderer's count.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed class RenderTextureTests
{
    [Fact]
    public void CameraRenderedOnceIntoATextureShowsOnAQuadAndStaysUntilAskedAgain()
    {
        using var host = TestWindow.Open(200, 200);
        var target = new RenderTexture(64, 64);
        Camera? capture = null;
        MeshRenderer? subject = null;
        MeshRenderer? screenRenderer = null;
        host.Engine.LoadScene("RT", _ =>
        {
            var main = new GameObject("Main") { Tag = "MainCamera" };
            main.Transform.Position = new Vector3(0, 0, -1.2f);
            var camera = main.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;

            var screen = new GameObject("Screen");
            screen.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
            screenRenderer = screen.AddComponent<MeshRenderer>();
            screenRenderer.SharedMaterial = new Material("Unlit") { MainTexture = target };

            var far = new GameObject("Capture");
            // The capture camera and its cube stand 100 units to the side, so the main camera can
            // see the cube only through the texture.
            far.Transform.Position = new Vector3(100, 0, -3);
            capture = far.AddComponent<Camera>();
            capture.TargetTexture = target;
            capture.ClearFlags = CameraClearFlags.SolidColor;
            capture.BackgroundColor = Color.Blue;

            var cube = new GameObject("Subject");
            cube.Transform.Position = new Vector3(100, 0, 0);
            cube.AddComponent<MeshFilter>();
            subject = cube.AddComponent<MeshRenderer>();
            subject.SharedMaterial = new Material("Unlit") { Color = Color.Red };
        });
        // Switched off before the first frame; otherwise the camera would draw on its own and
        // RenderCount would not be down to the explicit calls.
        capture!.Enabled = false;
        capture.Render();
        host.Run(3);
        // Three frames have run, yet one request gives one render.
        Assert.Equal(1, target.RenderCount);
        Assert.True(IsRed(Centre(host)), $"the quad should show the red cube, got {Centre(host)}");

        // Switched off, the texture keeps the old picture when the subject changes.
        subject!.SharedMaterial.Color = Color.Green;
        host.Run(host.FramesRun + 3);
        // Neither the extra frames nor the Draw calls made by Centre have rendered the texture
        // again.
        Assert.Equal(1, target.RenderCount);
        Assert.True(IsRed(Centre(host)));

        capture.Render();
        host.Run(host.FramesRun + 1);
        Assert.Equal(2, target.RenderCount);
        var now = Centre(host);
        Assert.True(now.Y > 0.8f && now.X < 0.2f, $"after a second render the quad should be green, got {now}");

        // The texture's edge shows the capture camera's clear colour.
        var (pixels, w, h) = host.CaptureFrame();
        // The point lies 30% of the window right of and above the centre, still on the quad but
        // outside the cube's picture.
        var corner = Picture.FromRows(pixels, w, h).At(new Vector2(w * 0.5f + w * 0.3f, h * 0.5f + h * 0.3f), 1);
        Assert.True(corner.Z > 0.8f && corner.X < 0.2f, $"expected the blue clear colour near the quad's corner, got {corner}");

        // Released and no longer shown, its framebuffer goes at the next sweep.
        Assert.Equal(1, host.Renderer.RenderTargetCount);
        // The quad must stop showing the texture as well, since the renderer may hold on to a
        // target that is still drawn.
        screenRenderer!.Enabled = false;
        target.Release();
        host.Run(host.FramesRun + 600);
        Assert.Equal(0, host.Renderer.RenderTargetCount);
    }

    /// <summary>
    /// Draws anew before capturing, so the colour reflects the scene as it is now. Averages 25
    /// pixels.
    /// </summary>
    private static Vector3 Centre(DesktopHost host)
    {
        host.Draw();
        var (pixels, w, h) = host.CaptureFrame();
        return Picture.FromRows(pixels, w, h).At(new Vector2(w / 2f, h / 2f), 2);
    }

    /// <summary>
    /// Low green and blue are required too, which rules out white as well as the capture camera's
    /// blue background.
    /// </summary>
    private static bool IsRed(Vector3 c) => c.X > 0.8f && c.Y < 0.2f && c.Z < 0.2f;
}
