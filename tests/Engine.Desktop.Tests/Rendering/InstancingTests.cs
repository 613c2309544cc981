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
        // These look at shadows, which the software renderer's own preset leaves out.
        Quality = QualityLevel.Medium,
    });

    /// <summary>200 cubes in a 20 x 10 grid, red and blue in turn, under a sun and a camera looking down at them.</summary>
    private static void LoadGrid(DesktopHost host) => host.Engine.LoadScene("Grid", _ =>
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

    /// <summary>Where cube <paramref name="i"/> of the grid's top shows on screen.</summary>
    private static Vector2 GridCubeOnScreen(int i)
    {
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(i % 20 - 10, 0.5f, i / 20 - 5));
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void ManyRenderersOfOneMeshDrawAsOneInstancedCallWhateverTheirColours()
    {
        using var host = Start();
        LoadGrid(host);
        host.Run(1);
        // Sky, one shadow draw, one lit draw: the two colours travel per instance.
        Assert.Equal(1 + 1 + 1, host.Renderer.DrawCalls);
        Assert.Equal(400, host.Renderer.InstancesDrawn);
        // Nothing moved, so the next frame keeps the shadow map it has.
        host.Run(2);
        Assert.Equal(1 + 1, host.Renderer.DrawCalls);
        Assert.Equal(200, host.Renderer.InstancesDrawn);
        Assert.Equal(host.Quality.Preset.ShadowMapSize, host.Renderer.ShadowMapSize);
        host.Draw();
        var (pixels, w, h) = host.CaptureFrame();
        var picture = Picture.FromRows(pixels, w, h);
        var red = picture.At(GridCubeOnScreen(110), 1);
        var blue = picture.At(GridCubeOnScreen(111), 1);
        Assert.True(red.X > red.Z + 0.3f, $"cube 110 should be red, got {red}");
        Assert.True(blue.Z > blue.X + 0.3f, $"cube 111 should be blue, got {blue}");
    }

    [Fact]
    public void FlushingPartwaySplitsTheInstancedDrawsButDrawsEveryCubeInItsColour()
    {
        using var host = Start();
        // Three cubes (36 triangles) per flush.
        host.Renderer.FlushTriangles = 36;
        LoadGrid(host);
        // The second frame keeps its shadow map, so only the sky and the lit cubes are sent.
        host.Run(2);
        Assert.Equal(1 + (200 + 2) / 3, host.Renderer.DrawCalls);
        Assert.Equal(200, host.Renderer.InstancesDrawn);
        host.Draw();
        var (pixels, w, h) = host.CaptureFrame();
        var picture = Picture.FromRows(pixels, w, h);
        // Cubes from the first, a middle and the last part.
        foreach (var i in new[] { 24, 25, 110, 111, 172, 173 })
        {
            var c = picture.At(GridCubeOnScreen(i), 1);
            Assert.True(i % 2 == 0 ? c.X > c.Z + 0.3f : c.Z > c.X + 0.3f, $"cube {i} should be {(i % 2 == 0 ? "red" : "blue")}, got {c}");
        }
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
            // In view; behind the camera, between the sun (shining along +z) and the cube in view; far away.
            foreach (var place in new Vector3[] { new(0, 0, 0), new(0, 0, -20), new(500, 0, 0) })
            {
                var go = new GameObject("Cube");
                go.Transform.Position = place;
                go.AddComponent<MeshFilter>();
                go.AddComponent<MeshRenderer>();
            }
        });
        host.Run(1);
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
