using Engine;

namespace KiruGames.PinObjects;

/// <summary>The columns the pins are shown in, kept as a data asset in a template file.</summary>
public sealed class WindowConfig : Component
{
    [Authored] private List<WindowColumnConfig> _columnConfig = new();

    /// <summary>The columns in order.</summary>
    public IList<WindowColumnConfig> Columns => _columnConfig;

    /// <summary>The number of columns, but at least 1.</summary>
    public int GetColumnCount() => Math.Max(1, _columnConfig.Count);

    /// <summary>Whether the index names a column.</summary>
    public bool HasIndex(int index) => index >= 0 && index < _columnConfig.Count;

    /// <summary>The column at the index.</summary>
    public WindowColumnConfig GetColumnConfigByIndex(int index) => _columnConfig[index];

    /// <summary>The index of the first column with that id, or -1.</summary>
    public int GetColumnIndexById(int id)
    {
        for (var i = 0; i < _columnConfig.Count; i++)
        {
            if (_columnConfig[i].uniqueId == id) return i;
        }
        return -1;
    }

    /// <summary>The column's name, or "Column " and the index plus one when it has none.</summary>
    public string GetColumnNameByIndex(int index)
        => HasIndex(index) && !string.IsNullOrEmpty(_columnConfig[index].name) ? _columnConfig[index].name! : "Column " + (index + 1);

    /// <summary>The name of the column with the id, or the default name of index -1.</summary>
    public string GetColumnNameById(int id) => GetColumnNameByIndex(GetColumnIndexById(id));

    /// <summary>The first column with that hash code, or null.</summary>
    public WindowColumnConfig? WindowColumnConfigByHashCode(int hash)
    {
        foreach (var column in _columnConfig)
        {
            if (column.GetHashCode() == hash) return column;
        }
        return null;
    }

    /// <summary>Accepts the columns when no two share an id and no two share a name.</summary>
    internal bool Validate()
    {
        var ids = new HashSet<int>();
        var names = new HashSet<string?>();
        foreach (var column in _columnConfig)
        {
            if (!ids.Add(column.uniqueId) || !names.Add(column.name)) return false;
        }
        return true;
    }
}
