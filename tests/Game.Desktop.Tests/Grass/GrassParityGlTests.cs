/*
 * Plays one scripted scene twice, first on the C# device and then on the GL device, and compares
 * the recorded frames pair by pair. Run builds the scene and takes three frames: standing grass,
 * grass after cuts, and the view after the camera has turned away. Read copies the field's buffers
 * back and sorts the triangles, so equal indexes mean the same triangle in both runs. The
 * comparison depends on both runs using the same seeds, settings and step counts.
 */
namespace Game.Desktop.Tests.Grass;

/// <summary>The GLSL kernel and its C# reference give the same grass for the same field, camera, pushers and cuts.</summary>
[Collection("GL")]
public sealed class GrassParityGlTests(GlContextFixture gl)
{
    /// <summary>
    /// Triangles are held in the sorted order that Read gives them, not in buffer order.
    /// </summary>
    private sealed record Frame(int Visible, uint[] Words, GrassDrawTriangle[] Triangles);

    [Fact]
    public void Visible_counts_argument_words_and_vertices_agree_between_the_GL_kernel_and_the_CSharp_reference()
    {
        using var glDevice = new GlGpuDevice(gl.Context.Gl, GlContextFixture.AssetShaders);
        var cpu = Run(new CpuGpuDevice());
        var gpu = Run(glDevice);
        // GL records errors instead of throwing, so a failed call during the run would only show
        // here.
        Assert.Equal(Silk.NET.OpenGL.GLEnum.NoError, gl.Context.Gl.GetError());
        Assert.Equal(cpu.Length, gpu.Length);
        for (var f = 0; f < cpu.Length; f++)
        {
            Assert.Equal(cpu[f].Visible, gpu[f].Visible);
            Assert.Equal(cpu[f].Words, gpu[f].Words);
            Assert.Equal(cpu[f].Triangles.Length, gpu[f].Triangles.Length);
            // Pairing by index works because both lists were sorted by the same keys and their
            // lengths were just found equal.
            for (var i = 0; i < cpu[f].Triangles.Length; i++)
            {
                var (a, b) = (cpu[f].Triangles[i], gpu[f].Triangles[i]);
                // Cut height, root ID and blade number are exact; the distance fade is within rounding.
                Assert.Equal((a.Extra.X, a.Extra.Z, a.Extra.W), (b.Extra.X, b.Extra.Z, b.Extra.W));
                Assert.True(MathF.Abs(a.Extra.Y - b.Extra.Y) < 1e-4f, $"frame {f} triangle {i}: fade {a.Extra.Y} against {b.Extra.Y}");
                Assert.Equal(a.Color, b.Color);
                Assert.True(Vector3.Distance(a.Normal, b.Normal) < 1e-3f, $"frame {f} triangle {i}: normal {a.Normal} against {b.Normal}");
                foreach (var (p, q) in new[] { (a.A, b.A), (a.B, b.B), (a.C, b.C) })
                {
                    Assert.True(Vector3.Distance(p.Position, q.Position) < 1e-3f, $"frame {f} triangle {i}: {p.Position} against {q.Position}");
                    Assert.True(Vector2.Distance(p.Uv, q.Uv) < 1e-5f, $"frame {f} triangle {i}: uv {p.Uv} against {q.Uv}");
                }
            }
        }
        // The frames differ: the cuts shortened blades, and turning away emptied the view.
        Assert.True(cpu[0].Visible > 500);
        // Two runs that both ignored the script would still agree, so these checks make sure the
        // cuts and the turn had an effect. Checking the reference is enough, as the GL frames were
        // compared with it above.
        Assert.True(cpu[1].Words[0] < cpu[0].Words[0]);
        Assert.Contains(cpu[1].Triangles, t => t.Extra.X != -1f);
        Assert.Equal(0u, cpu[2].Words[0]);
    }

    /// <summary>
    /// Makes the device current before loading the scene, so everything the scene creates runs
    /// against it. The host lives only for this call, and the frames it returns are plain copies
    /// that outlive it.
    /// </summary>
    private static Frame[] Run(IGpuDevice device)
    {
        using var host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, Modules = [GameModule.Register] });
        GpuDevice.Current = device;
        GrassComputeScript? field = null;
        Camera? camera = null;
        host.LoadScene("Parity", _ =>
        {
            camera = new GameObject("Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            camera.Transform.Position = new Vector3(3f, 7f, -9f);
            camera.Transform.LookAt(new Vector3(3f, 0f, 1f));
            var pusher = new GameObject("Pusher").AddComponent<ShaderInteractor>();
            pusher.Transform.Position = new Vector3(3.5f, 0f, 1.5f);
            pusher.radius = 1.5f;
            var settings = new GameObject("Settings").AddComponent<SO_GrassSettings>();
            settings.shaderToUse = settings.materialToUse = GrassBladeKernels.ShaderName;
            settings.allowedBladesPerVertex = 3;
            settings.allowedSegmentsPerBlade = 3;
            settings.grassRandomHeightMax = 0.2f;
            settings.windStrength = 0.2f;
            settings.windSpeed = 2f;
            settings.cullingTreeDepth = 3;
            settings.minFadeDistance = 8f;
            settings.maxDrawDistance = 16f;
            var fieldObject = new GameObject("Field");
            // The object stays inactive until its points and preset are assigned, so the field is
            // not started half configured.
            fieldObject.SetActive(false);
            // Away from the origin, so the kernel's transform and the tree's frame both matter.
            fieldObject.Transform.Position = new Vector3(3f, 0.5f, 1f);
            field = fieldObject.AddComponent<GrassComputeScript>();
            // The fixed paint seed gives both devices the same roots, without which no triangle
            // could be matched.
            field.SetGrassPaintedDataList = GrassPainter.Paint(new GrassPaintSettings { Size = new Vector2(10f, 10f), Density = 12f, Seed = 5 }).ToList();
            field.currentPresets = settings;
            fieldObject.SetActive(true);
        });
        var frames = new List<Frame>();
        host.Step(2);
        frames.Add(Read(field!));
        // Fourteen cuts, at x = 2, 2.3 and so on up to 5.9, while y climbs from 0.4 to about 0.75,
        // so the cutting height differs along the path.
        for (var x = 0f; x < 4f; x += 0.3f) field!.UpdateCutBuffer(new Vector3(2f + x, 0.4f + x * 0.09f, 1f), 1.2f);
        host.Step(1);
        frames.Add(Read(field!));
        // The camera stands at z = -9 and now looks level towards -z. The field around z = 1 is
        // behind it, so the third frame should hold no triangles.
        camera!.Transform.LookAt(new Vector3(3f, 7f, -30f));
        host.Step(1);
        frames.Add(Read(field!));
        return frames.ToArray();
    }

    private static Frame Read(GrassComputeScript field)
    {
        var words = new uint[5];
        field.ArgsBuffer!.GetData(words);
        // The counter says how many triangles were appended, and only that many are read. With
        // zero the read is skipped and the frame gets an empty array.
        var count = (int)field.DrawBuffer!.GetCounterValue();
        var triangles = new GrassDrawTriangle[count];
        if (count > 0) field.DrawBuffer.GetData<GrassDrawTriangle>(triangles);
        // Parallel kernel invocations append in no fixed order, so triangles are sorted by root
        // ID, then blade number, then the first corner's uv, which tells apart the triangles of
        // one blade.
        var ordered = triangles.OrderBy(t => t.Extra.Z).ThenBy(t => t.Extra.W).ThenBy(t => t.A.Uv.Y).ThenBy(t => t.A.Uv.X).ToArray();
        return new Frame(field.VisibleIDs.Count, words, ordered);
    }
}
