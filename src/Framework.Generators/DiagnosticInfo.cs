/*
 * Create flattens a Location into a path and spans, and ToDiagnostic rebuilds the Roslyn
 * diagnostic from them, finding its descriptor by id.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.Text;

namespace KiruGames.Generators;

/// <summary>A diagnostic kept as plain values, so the incremental pipeline can compare it.</summary>
internal sealed record DiagnosticInfo(string Id, string Message, string FilePath, TextSpan Span, LinePositionSpan LineSpan)
{
    public static DiagnosticInfo Create(string id, string message, Location? location)
    {
        // Without a syntax tree there is no path to keep; the empty path is the mark ToDiagnostic
        // reads as Location.None.
        if (location is null || location.SourceTree is null)
            return new DiagnosticInfo(id, message, string.Empty, default, default);
        return new DiagnosticInfo(id, message, location.SourceTree.FilePath, location.SourceSpan, location.GetLineSpan().Span);
    }

    public Diagnostic ToDiagnostic()
    {
        var location = FilePath.Length == 0 ? Location.None : Location.Create(FilePath, Span, LineSpan);
        return Diagnostic.Create(Diagnostics.For(Id), location, Message);
    }
}
