/*
 * Runs one compute kernel on the OpenGL device and on the CPU device and requires the same results
 * and the same errors from both. Run performs two dispatches on a device and takes a snapshot
 * after each, so the tests can compare the backends step by step. Misuse sets up valid buffers and
 * then makes the single mistake its key names. The expected counts are worked out from the same
 * seeded points that Run uploads, so seeds and counts must stay in step between them.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Gpu;

[Collection("GL")]
public sealed class GpuParityTests(GlContextFixture gl)
{
    /// <summary>
    /// State after one dispatch: the append counter, the five argument words and only the records
    /// that the counter covers.
    /// </summary>
    private sealed record Snapshot(uint Counter, uint[] Args, ParityTriangle[] Triangles);

    [Fact]
    public void Append_count_and_indirect_arguments_match_on_both_backends_across_a_reset()
    {
        using var glDevice = new GlGpuDevice(gl.Context.Gl, TestShaders.Folder);
        using var cpuDevice = new CpuGpuDevice(ParityKernel.Library());
        var cpu = Run(cpuDevice, capacity: 64);
        var gpu = Run(glDevice, capacity: 64);
        // GL keeps an error flag until it is read, so one check after the run also catches errors
        // left by earlier calls.
        Assert.Equal(Silk.NET.OpenGL.GLEnum.NoError, gl.Context.Gl.GetError());

        for (var step = 0; step < cpu.Count; step++)
        {
            Assert.Equal(cpu[step].Counter, gpu[step].Counter);
            Assert.Equal(cpu[step].Args, gpu[step].Args);
            // Appends land in whatever order the GPU threads ran; the set of records must match.
            Assert.Equal(cpu[step].Triangles.OrderBy(t => t.Id), gpu[step].Triangles.OrderBy(t => t.Id));
        }
        // Repeats Run's first input: 25 of the 64 points have a positive size, but only the first
        // 50 are processed. At most 14 positives can fall outside, so this count lies between 11
        // and 25.
        var first = (uint)Points(1, 25).Take(50).Count(p => p.W > 0);
        // Word 0 counts three vertices per triangle, word 1 is the instance count set by Run, and
        // word 4 is the append counter, copied to byte offset 16.
        Assert.Equal(new uint[] { 3 * first, 1, 0, 0, first }, cpu[0].Args);
        Assert.Equal(17u, cpu[1].Counter);
        // The arguments aren't rewritten between the runs, so the vertex count covers both, while
        // the copied counter shows only the second run's 17.
        Assert.Equal(new uint[] { 3 * (first + 17), 1, 0, 0, 17 }, cpu[1].Args);
    }

    [Fact]
    public void A_full_append_buffer_stops_its_counter_at_capacity_on_both_backends()
    {
        using var glDevice = new GlGpuDevice(gl.Context.Gl, TestShaders.Folder);
        using var cpuDevice = new CpuGpuDevice(ParityKernel.Library());
        var cpu = Run(cpuDevice, capacity: 10);
        var gpu = Run(glDevice, capacity: 10);
        // At least 11 of the first 50 points are positive, so 10 slots always overflow here. The
        // records aren't compared, as which ones get a slot depends on thread order.
        Assert.Equal(10u, cpu[0].Counter);
        Assert.Equal(cpu[0].Counter, gpu[0].Counter);
        Assert.Equal(cpu[0].Args, gpu[0].Args);
        Assert.Equal(cpu[1].Args, gpu[1].Args);
    }

    /// <summary>
    /// Each key selects a branch in Misuse; the text beside it is a fragment that the error message
    /// of both backends must contain.
    /// </summary>
    public static TheoryData<string, string> Misuses => new()
    {
        { "unknown shader", "No compute shader 'Missing'" },
        { "unknown kernel", "has no kernel 'Nope' (kernels: AppendTriangles)" },
        { "wrong stride", "buffer '_Triangles' needs a stride of 40 bytes, 'wide' has 44" },
        { "zero groups", "kernel 'AppendTriangles': dispatch of 1 × 0 × 1" },
        { "unset buffer", "buffer '_Args' is not set" },
        { "too small", "'points' is too small: write of 65 elements" },
        { "copy count", "CopyCount: GPU buffer 'points' has no counter" },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Misuse_gets_the_same_error_on_both_backends(string misuse, string expected)
    {
        using var glDevice = new GlGpuDevice(gl.Context.Gl, TestShaders.Folder);
        using var cpuDevice = new CpuGpuDevice(ParityKernel.Library());
        foreach (IGpuDevice device in new IGpuDevice[] { cpuDevice, glDevice })
        {
            var error = Assert.Throws<GpuException>(() => Misuse(device, misuse));
            Assert.Contains(expected, error.Message);
        }
    }

    private static void Misuse(IGpuDevice device, string misuse)
    {
        // Returns early because there is no shader on which to set up the rest.
        if (misuse == "unknown shader") { ComputeShader.Load(device, "Missing"); return; }
        using var shader = ComputeShader.Load(device, "Parity");
        var kernel = shader.FindKernel("AppendTriangles");
        using var points = new ComputeBuffer(device, 64, 16, name: "points");
        using var triangles = new ComputeBuffer(device, 8, 40, ComputeBufferType.Append, "triangles");
        shader.SetBuffer(kernel, "_Points", points);
        shader.SetBuffer(kernel, "_Triangles", triangles);
        switch (misuse)
        {
            case "unknown kernel": shader.FindKernel("Nope"); break;
            case "wrong stride": shader.SetBuffer(kernel, "_Triangles", new ComputeBuffer(device, 8, 44, ComputeBufferType.Append, "wide")); break;
            // "_Args" isn't set here either, so the expected message also requires the group
            // counts to be checked before the buffers.
            case "zero groups": shader.Dispatch(kernel, 1, 0, 1); break;
            case "unset buffer": shader.Dispatch(kernel, 1, 1, 1); break;
            // One element more than the 64 that the buffer holds.
            case "too small": points.SetData(new Vector4[65]); break;
            // "points" is not an append buffer, so it has no counter to copy.
            case "copy count": ComputeBuffer.CopyCount(points, triangles, 0); break;
        }
    }

    private static List<Snapshot> Run(IGpuDevice device, int capacity)
    {
        using var shader = ComputeShader.Load(device, "Parity");
        var kernel = shader.FindKernel("AppendTriangles");
        shader.GetKernelThreadGroupSizes(kernel, out var groupSize, out _, out _);
        // The group counts passed to Dispatch below assume 16 threads per group.
        Assert.Equal(16u, groupSize);
        using var points = new ComputeBuffer(device, 64, 16, name: "points");
        using var triangles = new ComputeBuffer(device, capacity, 40, ComputeBufferType.Append, "triangles");
        // One element of 20 bytes holds the five uints of the indirect arguments.
        using var args = new ComputeBuffer(device, 1, 20, ComputeBufferType.IndirectArguments, "args");
        shader.SetBuffer(kernel, "_Points", points);
        shader.SetBuffer(kernel, "_Triangles", triangles);
        shader.SetBuffer(kernel, "_Args", args);
        shader.SetFloat("_Scale", 0.5f);
        var snapshots = new List<Snapshot>();

        points.SetData(Points(seed: 1, positives: 25));
        shader.SetInt("_Count", 50);
        triangles.SetCounterValue(0);
        args.SetData(new uint[] { 0, 1, 0, 0, 0 });
        // 50 / 16 + 1 = 4 groups start 64 threads, enough for 50 points; "_Count" limits the work
        // to those 50.
        shader.Dispatch(kernel, 50 / 16 + 1, 1, 1);
        ComputeBuffer.CopyCount(triangles, args, 16);
        snapshots.Add(Take(triangles, args));

        // Reset the counter only: the second run appends from 0 again while the vertex count keeps adding up.
        points.SetData(Points(seed: 2, positives: 17));
        shader.SetInt("_Count", 64);
        triangles.SetCounterValue(0);
        // 4 groups of 16 threads cover the 64 points exactly.
        shader.Dispatch(kernel, 4, 1, 1);
        ComputeBuffer.CopyCount(triangles, args, 16);
        snapshots.Add(Take(triangles, args));
        return snapshots;
    }

    private static Snapshot Take(ComputeBuffer triangles, ComputeBuffer args)
    {
        var counter = triangles.GetCounterValue();
        var words = new uint[5];
        args.GetData(words);
        // Sized by the counter, because slots beyond it may still hold records of the previous
        // run; the capacity is the upper limit, so the read stays inside the buffer.
        var items = new ParityTriangle[Math.Min((int)counter, triangles.Count)];
        triangles.GetData<ParityTriangle>(items);
        return new Snapshot(counter, words, items);
    }

    /// <summary>64 points, the first <paramref name="positives"/> of a shuffled order with a positive size.</summary>
    private static Vector4[] Points(int seed, int positives)
    {
        // A fixed seed gives the same shuffle on each call, which lets a test rebuild the points
        // that Run uploaded.
        var random = new Random(seed);
        var order = Enumerable.Range(0, 64).OrderBy(_ => random.Next()).ToArray();
        var points = new Vector4[64];
        for (var i = 0; i < 64; i++)
        {
            // Exactly the requested number of points get a positive size, scattered over the
            // indices. Sizes start at 0.25 and grow with the index (i = 8 gives 1.25), so they
            // differ from point to point; the others get -1.
            var size = Array.IndexOf(order, i) < positives ? 0.25f + i * 0.125f : -1f;
            points[i] = new Vector4(i * 1.5f, i * 0.25f - 3f, 64 - i, size);
        }
        return points;
    }
}
