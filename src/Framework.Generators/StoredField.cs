namespace KiruGames.Generators;

/// <summary>One field marked as stored: its name, its shape and the fully qualified value type.</summary>
internal sealed record StoredField(string Name, StoredFieldKind Kind, string ValueType);
