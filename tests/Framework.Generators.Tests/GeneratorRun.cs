/*
 * Compiles a piece of C# source in memory, runs the stored-component generator over it, and
 * returns the generator's diagnostics, the compile errors and the generated text. Of does all of
 * it in one call and keeps no state between calls.
 */
using System.Collections.Immutable;
using KiruGames.Generators;
using KiruGames.Serialization;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;

namespace KiruGames.Generators.Tests;

/// <summary>Compiles a source text against the engine and framework with the stored-component generator.</summary>
internal sealed record GeneratorRun(ImmutableArray<Diagnostic> GeneratorDiagnostics, ImmutableArray<Diagnostic> CompileDiagnostics, string GeneratedSource)
{
    public static GeneratorRun Of(string source)
    {
        // The runtime lists its own assemblies in this one string, joined by the path separator.
        // Without them even basic types such as int would not resolve.
        var references = ((string)AppContext.GetData("TRUSTED_PLATFORM_ASSEMBLIES")!)
            .Split(Path.PathSeparator)
            .Select(p => MetadataReference.CreateFromFile(p))
            .Append(MetadataReference.CreateFromFile(typeof(ISerializableComponent).Assembly.Location))
            .Append(MetadataReference.CreateFromFile(typeof(Engine.Core.Component).Assembly.Location));
        var compilation = CSharpCompilation.Create("Sample",
            [CSharpSyntaxTree.ParseText(source, new CSharpParseOptions(LanguageVersion.Latest), path: "Sample.cs")],
            references,
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        var driver = CSharpGeneratorDriver.Create(new SerializableComponentGenerator())
            .RunGeneratorsAndUpdateCompilation(compilation, out var output, out var diagnostics);
        // Joins all generated files; the result is an empty string when the generator adds none.
        var generated = string.Concat(driver.GetRunResult().GeneratedTrees.Select(t => t.ToString()));
        // Taken from the compilation that includes the generated code, so errors in that code show
        // up here too. Warnings are dropped.
        var compile = output.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToImmutableArray();
        return new GeneratorRun(diagnostics, compile, generated);
    }
}
