namespace KiruGames.Generators;

/// <summary>How a stored field is written: one value, an array of values or a list of values.</summary>
internal enum StoredFieldKind
{
    Single,
    Array,
    List,
}
