namespace KiruGames.Generators;

/// <summary>What the generator emits for one stored component type.</summary>
internal sealed record ComponentModel(
    string FullName,
    string? Namespace,
    EquatableArray<string> TypeHeaders,
    EquatableArray<StoredField> Fields,
    EquatableArray<string> DeclaredMembers,
    EquatableArray<DiagnosticInfo> Diagnostics,
    bool IsPartial);
