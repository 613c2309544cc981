using System.Runtime.CompilerServices;

namespace KiruGames.PinObjects;

/// <summary>A named column of the pin window.</summary>
public sealed class WindowColumnConfig
{
    /// <summary>The column's title.</summary>
    public string? name;
    /// <summary>The id pins refer to.</summary>
    public int uniqueId;

    /// <summary>An empty column, for authored data.</summary>
    public WindowColumnConfig()
    {
    }

    /// <summary>A named column.</summary>
    public WindowColumnConfig(string? name, int uniqueId)
    {
        this.name = name;
        this.uniqueId = uniqueId;
    }

    /// <summary>0 without a name, else this column's identity hash plus the name's hash.</summary>
    public override int GetHashCode()
        => name is null ? 0 : unchecked(RuntimeHelpers.GetHashCode(this) + StableTextHash.Of(name));
}
