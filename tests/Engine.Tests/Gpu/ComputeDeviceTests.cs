/*
 * Checks compute dispatch, append counters and buffer validation on a device that runs kernels on
 * the CPU. The constructor binds input, output and argument buffers to the "Even" kernel of
 * `TestKernels`, which appends the index of each even input and adds 3 to the first argument word.
 * Tests then set `_Count`, dispatch, and read the buffers and the counter back. The misuse test
 * feeds named mistakes through `Misuse` and checks what the resulting `GpuException` says.
 */
namespace Engine.Tests.Gpu;

public sealed class ComputeDeviceTests : IDisposable
{
    private readonly CpuGpuDevice _device = new(TestKernels.Library());
    private readonly ComputeShader _shader;
    private readonly ComputeBuffer _input, _output, _args;
    private readonly int _kernel;

    public ComputeDeviceTests()
    {
        _shader = ComputeShader.Load(_device, "Append");
        _kernel = _shader.FindKernel("Even");
        _input = new ComputeBuffer(_device, 20, 4, name: "input");
        // Room for only 6 items against 20 inputs, so the capacity test can overflow it.
        _output = new GraphicsBuffer(_device, GraphicsBufferTarget.Append, 6, 4, "output");
        // One element of 20 bytes, read and written in the tests as five uints.
        _args = new ComputeBuffer(_device, 1, 20, ComputeBufferType.IndirectArguments, "args");
        _shader.SetBuffer(_kernel, "_Input", _input);
        _shader.SetBuffer(_kernel, "_Output", _output);
        _shader.SetBuffer(_kernel, "_Args", _args);
    }

    /// <summary>
    /// Global shader values are static, so a `_Count` left behind would reach later tests.
    /// </summary>
    public void Dispose() => ShaderGlobals.Values.Clear();

    [Fact]
    public void Appends_count_into_the_arguments_and_copy_count_then_reset_and_run_again()
    {
        // With `_Count` 7 only the first seven matter: 2, 4, 6 and 8 are even and sit at indexes
        // 0, 2, 4 and 5. The output holds those indexes, not the values.
        _input.SetData(new uint[] { 2, 3, 4, 5, 6, 8, 9, 10, 11, 12, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 });
        _shader.SetInt("_Count", 7);
        _args.SetData(new uint[] { 0, 1, 0, 0, 0 });
        _output.SetCounterValue(0);
        _shader.GetKernelThreadGroupSizes(_kernel, out var gx, out _, out _);
        Assert.Equal(8u, gx);

        // One group is 8 threads; the kernel skips the eighth because of `_Count`.
        _shader.Dispatch(_kernel, 1, 1, 1);
        // Offset 16 is in bytes, so the count lands in the fifth word.
        ComputeBuffer.CopyCount(_output, _args, 16);

        Assert.Equal(4u, _output.GetCounterValue());
        var items = new uint[4];
        _output.GetData(items);
        Assert.Equal(new uint[] { 0, 2, 4, 5 }, items);
        var args = new uint[5];
        _args.GetData(args);
        // Four appends at 3 each give 12 in the first word, and the copied count 4 is in the last.
        Assert.Equal(new uint[] { 12, 1, 0, 0, 4 }, args);

        // A second dispatch without reset keeps appending; after a reset it starts over.
        _shader.SetInt("_Count", 2);
        // Of threads 0 and 1 only the first sees an even value, so the counter goes from 4 to 5.
        _shader.Dispatch(_kernel, 1, 1, 1);
        Assert.Equal(5u, _output.GetCounterValue());
        _output.SetCounterValue(0);
        _shader.Dispatch(_kernel, 1, 1, 1);
        Assert.Equal(1u, _output.GetCounterValue());
        _output.GetData(items.AsSpan(0, 1));
        Assert.Equal(0u, items[0]);
        _args.GetData(args);
        // Resetting the output counter leaves the arguments alone: 12 plus 3 from each of the two
        // later dispatches.
        Assert.Equal(18u, args[0]);
    }

    [Fact]
    public void Appending_past_capacity_drops_the_rest_and_stops_the_counter_at_capacity()
    {
        _input.SetData(new uint[20]);
        _shader.SetInt("_Count", 20);
        _output.SetCounterValue(0);
        // Three groups make 24 threads, enough for all 20 inputs; `_Count` keeps the last four
        // from reading past the buffer.
        _shader.Dispatch(_kernel, 3, 1, 1);
        Assert.Equal(6u, _output.GetCounterValue());
        var args = new uint[5];
        _args.GetData(args);
        // The kernel adds 3 only when an append succeeds, so 6 successes give 18, not 60. The
        // arguments are not set here, so this also relies on a new buffer starting at zero.
        Assert.Equal(18u, args[0]);
    }

    [Fact]
    public void Values_fall_back_to_globals_and_own_values_win()
    {
        _input.SetData(new uint[20]);
        // The shader has no `_Count` of its own yet, so the global 3 applies. It stays set when
        // the shader gets its own 1, which must then win.
        ShaderGlobals.SetGlobalInt("_Count", 3);
        _shader.Dispatch(_kernel, 1, 1, 1);
        Assert.Equal(3u, _output.GetCounterValue());
        _shader.SetInt("_Count", 1);
        _output.SetCounterValue(0);
        _shader.Dispatch(_kernel, 1, 1, 1);
        Assert.Equal(1u, _output.GetCounterValue());
    }

    /// <summary>
    /// Pairs the name of a mistake with fragments its message must contain. Each name needs a case
    /// in `Misuse`: an unknown one throws `ArgumentException`, which
    /// `Assert.Throws&lt;GpuException&gt;` rejects.
    /// </summary>
    public static TheoryData<string, string[]> Misuses => new()
    {
        { "unknown shader", ["No compute shader 'Nope'", "Append"] },
        { "unknown kernel", ["'Append' has no kernel 'Odd'", "Even"] },
        { "kernel index", ["no kernel index 5"] },
        { "unknown slot", ["kernel 'Even' has no buffer '_Nope'"] },
        { "wrong stride", ["buffer '_Input' needs a stride of 4 bytes, 'wide' has 8"] },
        { "append without counter", ["'_Output' is appended to, but 'plain' is Structured"] },
        { "zero groups", ["kernel 'Even': dispatch of 0 × 1 × 1"] },
        { "unset buffer", ["buffer '_Args' is not set"] },
        { "released buffer", ["('input') was released"] },
        { "data too large", ["'input' is too small: write of 21 elements"] },
        { "element size", ["'input': read with elements of 8 bytes"] },
        { "counter on structured", ["SetCounterValue: GPU buffer 'input' has no counter"] },
        { "copy count offset", ["CopyCount into GPU buffer 'args': offset 20"] },
        { "kernel overrun", ["index 20 is outside buffer '_Input' of 20 elements"] },
        { "draw args too small", ["'small' of 12 bytes has no four arguments at offset 0"] },
        { "draw args type", ["'input' is Structured, not IndirectArguments"] },
    };

    [Theory]
    [MemberData(nameof(Misuses))]
    public void Misuse_is_an_error_naming_what_was_wrong(string misuse, string[] expected)
    {
        using var host = TestEngine.Start();
        var error = Assert.Throws<GpuException>(() => Misuse(misuse));
        foreach (var part in expected) Assert.Contains(part, error.Message);
    }

    /// <summary>
    /// Carries out one named mistake. Apart from the mistake itself each call is kept valid, so
    /// that the error can be traced to a single cause.
    /// </summary>
    private void Misuse(string misuse)
    {
        switch (misuse)
        {
            case "unknown shader": ComputeShader.Load(_device, "Nope"); break;
            case "unknown kernel": _shader.FindKernel("Odd"); break;
            case "kernel index": _shader.Dispatch(5, 1, 1, 1); break;
            case "unknown slot": _shader.SetBuffer(_kernel, "_Nope", _input); break;
            // The kernel declares a stride of 4 for this slot, so the mismatch is caught on
            // binding, before a dispatch.
            case "wrong stride": _shader.SetBuffer(_kernel, "_Input", new ComputeBuffer(_device, 4, 8, name: "wide")); break;
            // The stride is right here; what is missing is the counter the kernel asks for on
            // `_Output`.
            case "append without counter": _shader.SetBuffer(_kernel, "_Output", new ComputeBuffer(_device, 4, 4, name: "plain")); break;
            case "zero groups": _shader.Dispatch(_kernel, 0, 1, 1); break;
            case "unset buffer":
                // Bindings belong to the loaded shader object, so this second one starts without
                // the buffers set in the constructor; all but `_Args` are then bound.
                var fresh = ComputeShader.Load(_device, "Append");
                fresh.SetBuffer(_kernel, "_Input", _input);
                fresh.SetBuffer(_kernel, "_Output", _output);
                fresh.Dispatch(_kernel, 1, 1, 1);
                break;
            // The buffer was bound while alive, so the release has to be noticed at dispatch.
            case "released buffer": _input.Release(); _shader.Dispatch(_kernel, 1, 1, 1); break;
            case "data too large": _input.SetData(new uint[21]); break;
            // Two longs are 16 bytes and would fit in the 80 of the buffer, so only the element
            // size is wrong.
            case "element size": _input.GetData(new long[2]); break;
            case "counter on structured": _input.SetCounterValue(0); break;
            // The buffer ends at byte 20, which makes 16 the last offset with room for a 4-byte
            // count.
            case "copy count offset": ComputeBuffer.CopyCount(_output, _args, 20); break;
            case "kernel overrun":
                var overrun = ComputeShader.Load(_device, "Append");
                var k = overrun.FindKernel("Overrun");
                overrun.SetBuffer(k, "_Input", _input);
                // Six groups of 4 threads write indexes 0 to 23, so index 20 is the first outside
                // the 20 elements.
                overrun.Dispatch(k, 6, 1, 1);
                break;
            case "draw args too small":
                // The type is right, but three words make 12 bytes where four arguments need 16.
                GpuDraw.DrawProceduralIndirect(new ProceduralMaterial("M"), default, GpuTopology.Triangles, new ComputeBuffer(_device, 3, 4, ComputeBufferType.IndirectArguments, "small"));
                break;
            // At 80 bytes this buffer is large enough, so its type alone is refused.
            case "draw args type": GpuDraw.DrawProceduralIndirect(new ProceduralMaterial("M"), default, GpuTopology.Triangles, _input); break;
            default: throw new ArgumentException(misuse);
        }
    }
}
