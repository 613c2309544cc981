/*
 * Writes small GLSL files into a temporary folder and reads them back through ShaderFiles.Read,
 * checking both the text spliced in by an include and the includes that are refused. xUnit builds
 * a new instance for each case, so a case starts with an empty folder, which Dispose deletes
 * afterwards.
 */
namespace Engine.Desktop.Tests.Rendering;

public sealed class ShaderIncludeTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("nursery-shaders-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void An_include_line_takes_the_named_file_of_the_same_folder()
    {
        File.WriteAllText(Path.Combine(_folder, "Common.glsl"), "float twice(float x) { return 2.0 * x; }\n");
        File.WriteAllText(Path.Combine(_folder, "A.frag.glsl"), "#version 430 core\n#include \"Common.glsl\"\nvoid main() { }\n");
        Assert.Equal("#version 430 core\nfloat twice(float x) { return 2.0 * x; }\nvoid main() { }\n", ShaderFiles.Read(_folder, "A.frag.glsl"));
    }

    [Theory]
    [InlineData("#include \"../secret.glsl\"")]
    [InlineData("#include \"\"")]
    [InlineData("#include \"Nested.glsl\"")]
    public void Includes_outside_the_folder_empty_or_nested_are_refused(string line)
    {
        // Needed by the third case: with Nested.glsl present, the refusal comes from its own
        // include line and not from a missing file.
        File.WriteAllText(Path.Combine(_folder, "Nested.glsl"), "#include \"Other.glsl\"\n");
        File.WriteAllText(Path.Combine(_folder, "B.frag.glsl"), "#version 430 core\n" + line + "\n");
        var error = Assert.Throws<InvalidOperationException>(() => ShaderFiles.Read(_folder, "B.frag.glsl"));
        Assert.Contains("must be a file of the same folder", error.Message);
    }
}
