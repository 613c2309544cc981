/*
 * Pairs each error id with one descriptor, which For looks up when a DiagnosticInfo is turned back
 * into a Roslyn diagnostic.
 */
using Microsoft.CodeAnalysis;

namespace KiruGames.Generators;

/// <summary>The errors the stored-component generator reports.</summary>
internal static class Diagnostics
{
    public const string UnsupportedTypeId = "KG0001";
    public const string NotPartialId = "KG0002";
    public const string NotAssignableId = "KG0003";
    public const string InheritedStoreId = "KG0004";

    /// <summary>
    /// The format is only "{0}", so the whole text comes from the message argument given to
    /// Diagnostic.Create.
    /// </summary>
    private static readonly DiagnosticDescriptor s_unsupportedType = new(
        UnsupportedTypeId, "Stored field of an unsupported type", "{0}", "KiruGames.Serialization", DiagnosticSeverity.Error, true);

    private static readonly DiagnosticDescriptor s_notPartial = new(
        NotPartialId, "Stored component is not partial", "{0}", "KiruGames.Serialization", DiagnosticSeverity.Error, true);

    private static readonly DiagnosticDescriptor s_notAssignable = new(
        NotAssignableId, "Stored field cannot be assigned", "{0}", "KiruGames.Serialization", DiagnosticSeverity.Error, true);

    private static readonly DiagnosticDescriptor s_inheritedStore = new(
        InheritedStoreId, "Stored field of a derived stored component", "{0}", "KiruGames.Serialization", DiagnosticSeverity.Error, true);

    /// <summary>
    /// KG0003 has no arm of its own and reaches s_notAssignable through the default. A new id needs
    /// an arm here, or it would be reported as KG0003.
    /// </summary>
    public static DiagnosticDescriptor For(string id) => id switch
    {
        UnsupportedTypeId => s_unsupportedType,
        NotPartialId => s_notPartial,
        InheritedStoreId => s_inheritedStore,
        _ => s_notAssignable,
    };
}
