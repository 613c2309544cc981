using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed class InstancingTests
{
    private static DesktopHost Start(int width = 320, int height = 240) => new(new DesktopHostOptions
    {
        Engine = new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Headless = false },
        Window = new WindowOptions { Width = width, Height = height, VSync = false },
        FixedFrameTime = 1f / 60f,
    });

    [Fact]
    public void ManyRenderersOfOneMeshAndMaterialDrawAsOneInstancedCall()
    {
        using var host = Start();
        host.Engine.LoadScene("Grid", _ =>
        {
            var cam = new GameObject("Main") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 30, -30);
            cam.Transform.EulerAngles = new Vector3(45, 0, 0);
            cam.AddComponent<Camera>();
            new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
            for (var i = 0; i < 200; i++)
            {
                var go = new GameObject("Cube");
                go.Transform.Position = new Vector3(i % 20 - 10, 0, i / 20 - 5);
                go.AddComponent<MeshFilter>();
                go.AddComponent<MeshRenderer>().SharedMaterial = MaterialLibrary.Lit(i % 2 == 0 ? Color.Red : Color.Blue);
            }
        });
        host.Run(2);
        // Sky, then one shadow draw and one lit draw per colour.
        Assert.Equal(1 + 2 + 2, host.Renderer.DrawCalls);
        Assert.Equal(400, host.Renderer.InstancesDrawn);
    }

    [Fact]
    public void RenderersOutsideTheViewAreNotDrawnButNearbyOnesStillCastShadows()
    {
        using var host = Start();
        host.Engine.LoadScene("Cull", _ =>
        {
            var cam = new GameObject("Main") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().ClearFlags = CameraClearFlags.SolidColor;
            new GameObject("Sun").AddComponent<Light>();
            // In view; beside the view but inside the light's box; far away.
            foreach (var x in new[] { 0f, 12f, 500f })
            {
                var go = new GameObject("Cube");
                go.Transform.Position = new Vector3(x, 0, 0);
                go.AddComponent<MeshFilter>();
                go.AddComponent<MeshRenderer>();
            }
        });
        host.Run(2);
        Assert.Equal(2 + 1, host.Renderer.InstancesDrawn);
        Assert.Equal(1 + 1, host.Renderer.DrawCalls);
    }

    [Fact]
    public void TransparentSurfacesBlendOverWhatIsBehindThem()
    {
        using var host = Start(200, 200);
        host.Engine.LoadScene("Glass", _ =>
        {
            var cam = new GameObject("Main") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -3);
            var camera = cam.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            var back = new GameObject("Back");
            back.Transform.Position = new Vector3(0, 0, 2);
            back.Transform.LocalScale = new Vector3(10, 10, 1);
            back.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
            back.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Color = Color.Blue };
            var glass = new GameObject("Glass");
            glass.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
            glass.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Color = new Color(1, 0, 0, 0.5f), RenderQueue = Material.TransparentQueue };
        });
        host.Run(2);
        host.Draw();
        var (pixels, w, h) = host.CaptureFrame();
        var c = Picture.FromRows(pixels, w, h).At(new Vector2(w / 2f, h / 2f), 2);
        Assert.True(MathF.Abs(c.X - 0.5f) < 0.05f && MathF.Abs(c.Z - 0.5f) < 0.05f && c.Y < 0.05f, $"expected half red over blue, got {c}");
    }
}
