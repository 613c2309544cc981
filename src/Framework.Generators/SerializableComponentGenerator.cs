/*
 * Finds classes with a base list, describes each relevant one as a ComponentModel and emits one
 * source file per partial class that names the contract itself. Initialize wires the steps: a
 * syntax filter, then Analyze, which checks the symbol and sorts its marked fields through
 * Classify, then an output step that hands the model to SerializableComponentWriter. Problems
 * travel inside the model as DiagnosticInfo, because only the output step can report them. Models
 * compare by value, so an edit that leaves them equal does not run the output step again.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace KiruGames.Generators;

/// <summary>
/// Writes the standard members of every partial class that implements the stored-component
/// contract: the state map of its fields marked as stored, load, save and the lifecycle hooks.
/// Members the class declares itself are left to it.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class SerializableComponentGenerator : IIncrementalGenerator
{
    /// <summary>
    /// Resolved as a metadata name, while MarkerName is compared with display text. If either type
    /// is renamed without its string here, the generator skips it and reports nothing.
    /// </summary>
    internal const string ContractName = "KiruGames.Serialization.ISerializableComponent";
    internal const string MarkerName = "KiruGames.Serialization.PreferenceValueAttribute";

    /// <summary>
    /// Entries must match ToDisplayString exactly: namespace included, no "global::" prefix.
    /// </summary>
    private static readonly HashSet<string> s_supportedByName = new()
    {
        "System.Numerics.Vector2",
        "System.Numerics.Vector3",
        "System.Numerics.Vector4",
        "System.Numerics.Quaternion",
        "Engine.Mathematics.Color",
    };

    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        // The filter sees syntax only, so it is cheap enough to run on each node. A part without a
        // base list is dropped here, but its fields still count, since the symbol Analyze reads
        // merges all parts of the class.
        var models = context.SyntaxProvider
            .CreateSyntaxProvider(
                static (node, _) => node is ClassDeclarationSyntax { BaseList: not null },
                static (ctx, ct) => Analyze(ctx, ct))
            .Where(static m => m is not null)
            .Collect();

        context.RegisterSourceOutput(models, static (spc, all) =>
        {
            // A class with a base list on two of its parts yields two models with the same
            // FullName. Only the first may pass, since AddSource throws on a repeated hint name
            // and diagnostics would appear twice.
            var seen = new HashSet<string>();
            foreach (var model in all)
            {
                if (model is null || !seen.Add(model.FullName)) continue;
                foreach (var d in model.Diagnostics) spc.ReportDiagnostic(d.ToDiagnostic());
                // Checked after reporting, so a class that gets no source still shows its errors.
                // Models from InheritedStore also stop here.
                if (!model.IsPartial) continue;
                spc.AddSource(HintName(model.FullName), SerializableComponentWriter.Write(model));
            }
        });
    }

    private static string HintName(string fullName)
    {
        // Characters such as angle brackets become underscores: "Game.Box<T>" gives
        // "Game.Box_T_.Serializable.g.cs".
        var chars = fullName.Select(c => char.IsLetterOrDigit(c) || c == '.' ? c : '_').ToArray();
        return new string(chars) + ".Serializable.g.cs";
    }

    private static ComponentModel? Analyze(GeneratorSyntaxContext ctx, CancellationToken ct)
    {
        if (ctx.SemanticModel.GetDeclaredSymbol(ctx.Node, ct) is not INamedTypeSymbol type) return null;
        var contract = ctx.SemanticModel.Compilation.GetTypeByMetadataName(ContractName);
        if (contract is null) return null;
        // Only the class that names the contract itself gets the members; derived classes inherit them,
        // so a stored field a derived class declares would silently never reach the entry.
        if (type.BaseType is { } baseType && baseType.AllInterfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, contract)))
            return InheritedStore(type, baseType);
        // Interfaces holds only what the class lists directly, so a class that reaches the
        // contract through another interface gets no model.
        if (!type.Interfaces.Any(i => SymbolEqualityComparer.Default.Equals(i, contract))) return null;

        var diagnostics = new List<DiagnosticInfo>();
        var isPartial = IsPartialWithContainers(type, ct);
        // Analysis goes on after this error, so faults in the fields are reported in the same
        // pass.
        if (!isPartial)
        {
            diagnostics.Add(DiagnosticInfo.Create(Diagnostics.NotPartialId,
                $"'{type.Name}' implements ISerializableComponent and must be declared partial (with every type that contains it) so its stored members can be generated.",
                type.Locations.FirstOrDefault()));
        }

        var fields = new List<StoredField>();
        foreach (var member in type.GetMembers())
        {
            // Implicitly declared fields include the backing fields of auto-properties, so a
            // marker placed on one of those has no effect.
            if (member is not IFieldSymbol field || field.IsImplicitlyDeclared) continue;
            if (!field.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == MarkerName)) continue;
            var location = field.Locations.FirstOrDefault();
            if (field.IsStatic || field.IsReadOnly || field.IsConst)
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.NotAssignableId,
                    $"Stored field '{field.Name}' of '{type.Name}' must be an assignable instance field.", location));
                // A rejected field is left out of the model, but the remaining fields are still
                // generated.
                continue;
            }
            var stored = Classify(field);
            if (stored is null)
            {
                diagnostics.Add(DiagnosticInfo.Create(Diagnostics.UnsupportedTypeId,
                    $"Type '{field.Type.ToDisplayString()}' is not supported.", location));
                continue;
            }
            fields.Add(stored);
        }

        // Overloads share a name, hence Distinct. Ordinal sorting makes the list independent of
        // culture and member order, so moving a method does not change the model.
        var declared = type.GetMembers()
            .Where(m => !m.IsImplicitlyDeclared)
            .Select(m => m.Name)
            .Distinct()
            .OrderBy(n => n, System.StringComparer.Ordinal)
            .ToImmutableArray();

        return new ComponentModel(
            type.ToDisplayString(),
            type.ContainingNamespace.IsGlobalNamespace ? null : type.ContainingNamespace.ToDisplayString(),
            new EquatableArray<string>(TypeHeaders(type)),
            new EquatableArray<StoredField>(fields.ToImmutableArray()),
            new EquatableArray<string>(declared),
            new EquatableArray<DiagnosticInfo>(diagnostics.ToImmutableArray()),
            isPartial);
    }

    /// <summary>
    /// Reached even when the derived class repeats the contract in its own base list, because the
    /// base class is tested first. Without marked fields there is nothing to report and the result
    /// is null.
    /// </summary>
    private static ComponentModel? InheritedStore(INamedTypeSymbol type, INamedTypeSymbol baseType)
    {
        var diagnostics = type.GetMembers()
            .OfType<IFieldSymbol>()
            .Where(f => !f.IsImplicitlyDeclared && f.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == MarkerName))
            .Select(f => DiagnosticInfo.Create(Diagnostics.InheritedStoreId,
                $"Stored field '{f.Name}' of '{type.Name}' would not be stored: '{baseType.Name}' writes the entry and knows only its own fields; declare it there.",
                f.Locations.FirstOrDefault()))
            .ToImmutableArray();
        if (diagnostics.IsEmpty) return null;
        // Reported only: the members come from the base class.
        return new ComponentModel(type.ToDisplayString(), null, default, default, default, new EquatableArray<DiagnosticInfo>(diagnostics), IsPartial: false);
    }

    private static StoredField? Classify(IFieldSymbol field)
    {
        // Only one level of collection is accepted: int[] becomes Array of "int" and List<int>
        // becomes List of "int". An int[][] fails because its element is itself an array; int[,]
        // and int? match neither shape and fail the final IsSupported test. Null tells Analyze to
        // report an unsupported type.
        var type = field.Type;
        if (type is IArrayTypeSymbol { Rank: 1 } array)
            return IsSupported(array.ElementType) ? new StoredField(field.Name, StoredFieldKind.Array, Name(array.ElementType)) : null;
        if (type is INamedTypeSymbol { IsGenericType: true } named
            && named.ConstructedFrom.ToDisplayString() == "System.Collections.Generic.List<T>")
        {
            var element = named.TypeArguments[0];
            return IsSupported(element) ? new StoredField(field.Name, StoredFieldKind.List, Name(element)) : null;
        }
        return IsSupported(type) ? new StoredField(field.Name, StoredFieldKind.Single, Name(type)) : null;
    }

    /// <summary>
    /// Nullable annotations are dropped, so string? and string both give "string". Types without a
    /// keyword get the "global::" prefix, which keeps the name valid inside any namespace.
    /// </summary>
    private static string Name(ITypeSymbol type)
        => type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    private static bool IsSupported(ITypeSymbol type)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_String:
            case SpecialType.System_Boolean:
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
            case SpecialType.System_Char:
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_Decimal:
                return true;
        }
        // An enum has no matching SpecialType, even when its underlying type is int, so it ends up
        // here and is refused.
        return type.TypeKind != TypeKind.Enum && s_supportedByName.Contains(type.ToDisplayString());
    }

    private static bool IsPartialWithContainers(INamedTypeSymbol type, CancellationToken ct)
    {
        // Generated code has to reopen each containing type as well, so a partial class inside a
        // non-partial one fails.
        for (var t = type; t is not null; t = t.ContainingType)
        {
            // One part with the modifier is enough, since C# requires it on all parts once a type
            // is split.
            var partial = t.DeclaringSyntaxReferences
                .Select(r => r.GetSyntax(ct))
                .OfType<TypeDeclarationSyntax>()
                .Any(d => d.Modifiers.Any(SyntaxKind.PartialKeyword));
            if (!partial) return false;
        }
        return true;
    }

    private static ImmutableArray<string> TypeHeaders(INamedTypeSymbol type)
    {
        var headers = new List<string>();
        // The walk goes from the inside out and is reversed at the end: Box<T> nested in Outer
        // gives "partial class Outer", then "partial class Box<T>". Constraints can be omitted, as
        // C# lets a partial part leave them out.
        for (var t = type; t is not null; t = t.ContainingType)
        {
            var isStruct = t.TypeKind == TypeKind.Struct;
            // All parts of a type must use the same keyword, so records need their own form.
            var kind = t.IsRecord ? (isStruct ? "record struct" : "record") : isStruct ? "struct" : "class";
            var name = t.Name;
            if (t.TypeParameters.Length > 0) name += "<" + string.Join(", ", t.TypeParameters.Select(p => p.Name)) + ">";
            headers.Add($"partial {kind} {name}");
        }
        headers.Reverse();
        return headers.ToImmutableArray();
    }
}
