using System.Runtime.CompilerServices;

namespace KiruGames.PinObjects;

/// <summary>A named column of the pin window.</summary>
public sealed class WindowColumnConfig
{
    public string? name;
    public int uniqueId;

    public WindowColumnConfig()
    {
    }

    public WindowColumnConfig(string? name, int uniqueId)
    {
        this.name = name;
        this.uniqueId = uniqueId;
    }

    /// <summary>0 without a name, else this column's identity hash plus the name's hash.</summary>
    public override int GetHashCode()
        => name is null ? 0 : unchecked(RuntimeHelpers.GetHashCode(this) + StableTextHash.Of(name));
}
