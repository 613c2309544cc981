/*
 * Runs a windowed host through many frames to check what the renderer keeps on the GPU for meshes.
 * One test rewrites a triangle's vertices each frame and sums the bytes allocated while drawing,
 * and the other follows the count of GPU meshes as a renderer is switched off and on. Both build
 * their scene in a LoadScene callback and then step the host; Run takes a total frame count, so
 * later calls pass FramesRun plus the extra frames.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed class MeshUploadTests
{
    private sealed class Wobble : Behaviour
    {
        public Mesh Mesh = new("Wobble");
        private readonly Vector3[] _vertices = [new(-0.5f, -0.5f, 0), new(-0.5f, 0.5f, 0), new(0.5f, 0.5f, 0)];

        protected override void Awake()
        {
            Mesh.Vertices = _vertices;
            Mesh.Triangles = [0, 1, 2];
            GetComponent<MeshFilter>()!.Mesh = Mesh;
        }

        protected override void Update()
        {
            // FrameCount is taken as radians, so X swings between 0.4 and 0.6 and the vertex data
            // differs from one frame to the next.
            _vertices[2].X = 0.5f + 0.1f * MathF.Sin(Time.FrameCount);
            Mesh.Vertices = _vertices;
            Mesh.RecalculateBounds();
        }
    }

    private static DesktopHost Start() => new(new DesktopHostOptions
    {
        Engine = new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Headless = false },
        Window = new WindowOptions { Width = 64, Height = 64, VSync = false, Multisampling = 0 },
        FixedFrameTime = 1f / 60f,
    });

    [Fact]
    public void AMeshChangedEveryFrameIsUploadedWithoutAllocating()
    {
        using var host = Start();
        host.Engine.LoadScene("Wobble", _ =>
        {
            var cam = new GameObject("Main") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -2);
            cam.AddComponent<Camera>();
            var go = new GameObject("Tri");
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>();
            // Added after MeshFilter because Awake looks the filter up and dereferences it without
            // a null check.
            go.AddComponent<Wobble>();
        });
        // Warm-up: buffers created in the first frames must not count in the sum below.
        host.Run(30);
        long drawn = 0;
        for (var i = 0; i < 30; i++)
        {
            host.RunFrame();
            drawn += host.DrawAllocatedBytes;
        }
        Assert.Equal(0, drawn);
        Assert.Equal(1, host.Renderer.InstancesDrawn);
    }

    [Fact]
    public void GpuCopiesOfMeshesNoLongerDrawnAreFreed()
    {
        using var host = Start();
        MeshRenderer? renderer = null;
        host.Engine.LoadScene("Idle", _ =>
        {
            var cam = new GameObject("Main") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 0, -2);
            cam.AddComponent<Camera>();
            var go = new GameObject("Box");
            go.AddComponent<MeshFilter>().Mesh = Primitives.Create(PrimitiveType.Cube);
            renderer = go.AddComponent<MeshRenderer>();
        });
        host.Run(2);
        var held = host.Renderer.GpuMeshCount;
        Assert.True(held >= 1);
        renderer!.Enabled = false;
        // 2500 frames of 1/60 s are about 42 seconds of game time, in which the unused copy has to
        // be dropped.
        host.Run(host.FramesRun + 2500);
        Assert.Equal(held - 1, host.Renderer.GpuMeshCount);
        renderer.Enabled = true;
        host.Run(host.FramesRun + 1);
        Assert.Equal(held, host.Renderer.GpuMeshCount);
        Assert.Equal(1, host.Renderer.InstancesDrawn);
    }
}
