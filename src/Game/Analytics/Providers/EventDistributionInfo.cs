using System.Text;

namespace KiruGames.Analytics;

/// <summary>The recent placement codes, oldest first.</summary>
[Serializable]
public sealed class EventDistributionInfo
{
    private List<string> _placements = new();

    /// <summary>Codes in the list.</summary>
    public int Count => _placements.Count;

    /// <summary>Appends a code at the end.</summary>
    public void AddPlacement(string placement) => _placements.Add(placement);

    /// <summary>Removes the first equal code, if any.</summary>
    public void RemovePlacement(string placement) => _placements.Remove(placement);

    /// <summary>Removes the code at the index; an index outside the list changes nothing.</summary>
    public void RemoveAt(int index)
    {
        if (index >= 0 && index < _placements.Count) _placements.RemoveAt(index);
    }

    /// <summary>Empties the list.</summary>
    public void Clear() => _placements.Clear();

    /// <summary>The code at the index, or "None" outside the list.</summary>
    public string GetPlacement(int index)
        => index >= 0 && index < _placements.Count ? _placements[index] ?? DistributionPlacements.None : DistributionPlacements.None;

    /// <summary>The code <paramref name="lastIndex"/> places from the end: 0 is the newest.</summary>
    public string GetByLastIndex(int lastIndex) => GetPlacement(Count - 1 - lastIndex);

    /// <summary>The newest <paramref name="count"/> positions joined by ","; "None" stands for positions before the first code.</summary>
    public string ConcatLastPlacements(int count)
    {
        var start = Count - count;
        if (start >= Count) return string.Empty;
        var sb = new StringBuilder();
        for (var i = start; i < Count; i++)
        {
            sb.Append(GetPlacement(i));
            if (i != Count - 1) sb.Append(',');
        }
        return sb.ToString();
    }

    internal void ReplaceWith(EventDistributionInfo other)
    {
        _placements.Clear();
        _placements.AddRange(other._placements);
    }

    internal void EnsureList() => _placements ??= new List<string>();
}
