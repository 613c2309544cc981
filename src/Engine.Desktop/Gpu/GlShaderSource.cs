namespace Engine.Desktop;

/// <summary>
/// A GLSL compute file with its kernels declared as <c>#pragma kernel Name X [Y Z]</c> lines. Each kernel is
/// compiled as its own program with <c>Name</c> defined as <c>main</c> and its work-group size declared.
/// </summary>
internal sealed class GlShaderSource
{
    private GlShaderSource(string name, string body, IReadOnlyList<(string Name, uint X, uint Y, uint Z)> kernels)
    {
        Name = name;
        Body = body;
        Kernels = kernels;
    }

    public string Name { get; }
    public string Body { get; }
    public IReadOnlyList<(string Name, uint X, uint Y, uint Z)> Kernels { get; }

    public static GlShaderSource Parse(string name, string text)
    {
        var kernels = new List<(string, uint, uint, uint)>();
        var body = new System.Text.StringBuilder();
        var lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            var line = raw.Trim();
            if (line.StartsWith("#pragma kernel", StringComparison.Ordinal))
            {
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length is not (4 or 6) || !uint.TryParse(parts[3], out var x))
                    throw new GpuException($"Compute shader '{name}' line {lineNumber}: expected '#pragma kernel Name X [Y Z]'.");
                uint y = 1, z = 1;
                if (parts.Length == 6 && (!uint.TryParse(parts[4], out y) || !uint.TryParse(parts[5], out z)))
                    throw new GpuException($"Compute shader '{name}' line {lineNumber}: bad work-group size.");
                kernels.Add((parts[2], x, y, z));
                body.Append('\n');
                continue;
            }
            if (line.StartsWith("#version", StringComparison.Ordinal)) { body.Append('\n'); continue; }
            body.Append(raw.TrimEnd('\r')).Append('\n');
        }
        if (kernels.Count == 0) throw new GpuException($"Compute shader '{name}' declares no '#pragma kernel'.");
        return new GlShaderSource(name, body.ToString(), kernels);
    }

    /// <summary>The full source of one kernel's program; the line directive keeps compiler messages on file lines.</summary>
    public string ForKernel(int index)
    {
        var (kernel, x, y, z) = Kernels[index];
        return $"#version 430 core\nlayout(local_size_x = {x}, local_size_y = {y}, local_size_z = {z}) in;\n#define {kernel} main\n#line 1\n{Body}";
    }
}
