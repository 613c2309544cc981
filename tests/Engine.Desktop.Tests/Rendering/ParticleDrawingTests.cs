/*
 * Draws two still bursts of 300 particles on different layers and checks that only the one on the
 * camera's layer reaches the screen. The particle counter is checked first, then the captured
 * frame is sampled where the camera projects each burst's centre.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed class ParticleDrawingTests
{
    [Fact]
    public void ParticlesShowAsDiscsOnlyOnTheCamerasLayers()
    {
        using var host = TestWindow.Open(200, 200);
        host.Engine.LoadScene("Particles", _ =>
        {
            var eye = new GameObject("Main") { Tag = "MainCamera" };
            eye.Transform.Position = new Vector3(0, 0, -5);
            var camera = eye.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            // Bit 0 alone is set, so layer 0 is drawn and layer 5 is skipped.
            camera.CullingMask = new LayerMask(1 << 0);

            Burst("Seen", new Vector3(-1, 0, 0), 0, Color.Red);
            Burst("Hidden", new Vector3(1, 0, 0), 5, Color.Green);
        });
        host.Run(3);
        host.Draw();
        // 600 particles are alive; 300 means the hidden burst was left out before drawing, not
        // merely painted over.
        Assert.Equal(300, host.Particles.ParticlesDrawn);

        var (pixels, w, h) = host.CaptureFrame();
        var picture = Picture.FromRows(pixels, w, h);
        var camera = Camera.Main!;
        Vector3 At(float x) => picture.At(Flat(camera.WorldToScreenPoint(new Vector3(x, 0, 0))), 1);
        var seen = At(-1);
        var hidden = At(1);
        Assert.True(seen.X > 0.8f && seen.Y < 0.2f, $"the red burst should show, got {seen}");
        Assert.True(hidden.Y < 0.1f, $"the burst on a layer the camera skips should not show, got {hidden}");
    }

    private static void Burst(string name, Vector3 position, int layer, Color color)
    {
        // More particles than the first index buffer holds, standing still, so the buffer must grow.
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var ps = go.AddComponent<ParticleSystem>();
        // No speed, gravity or radius keeps the particles stacked on the object's position, which
        // is the point sampled. The long lifetime and equal start and end values keep size and
        // colour from changing with age.
        ps.StartSpeed = 0;
        ps.GravityModifier = 0;
        ps.ShapeRadius = 0;
        ps.StartLifetime = 100;
        ps.StartSize = 1;
        ps.EndSizeFactor = 1;
        ps.StartColor = color;
        ps.EndColor = color;
        ps.RateOverTime = 0;
        ps.MaxParticles = 300;
        ps.BurstCount = 300;
        ps.BurstTime = 0;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
