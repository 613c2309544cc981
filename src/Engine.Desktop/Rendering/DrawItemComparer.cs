namespace Engine.Desktop;

/// <summary>Orders opaque items by material and mesh, transparent ones back to front, then by sorting order.</summary>
public sealed class DrawItemComparer : IComparer<DrawItem>
{
    public static readonly DrawItemComparer ByKey = new(false);
    public static readonly DrawItemComparer BackToFront = new(true);

    private readonly bool _byDistance;

    private DrawItemComparer(bool byDistance) => _byDistance = byDistance;

    public int Compare(DrawItem a, DrawItem b)
    {
        if (!_byDistance) return a.Key.CompareTo(b.Key);
        var order = a.Renderer.SortingOrder.CompareTo(b.Renderer.SortingOrder);
        return order != 0 ? order : b.Distance.CompareTo(a.Distance);
    }
}
