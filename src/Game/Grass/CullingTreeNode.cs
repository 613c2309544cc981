namespace Game.Grass;

/// <summary>
/// The grass field's spatial index: a tree of boxes whose leaves hold blade IDs. A node splits into four
/// full-height columns when the depth still to build is even and into eight octants when it is odd.
/// Boxes are in the frame of the points placed in it (the field's stored root positions).
/// </summary>
public sealed class CullingTreeNode
{
    // The column centres of a split, as offsets in quarters of the parent's size, in child order.
    private static readonly (float X, float Z)[] s_columns = [(-1f, -1f), (1f, 1f), (-1f, 1f), (1f, -1f)];

    private readonly Bounds m_bounds;
    private readonly List<CullingTreeNode> m_children = new();
    private readonly List<int> grassIDHeld = new();

    /// <summary>Builds a node over <paramref name="bounds"/> with its whole subtree down to <paramref name="depth"/> more levels.</summary>
    public CullingTreeNode(Bounds bounds, int depth)
    {
        m_bounds = bounds;
        if (depth <= 0) return;
        var center = bounds.Center;
        var size = bounds.Size;
        if (depth % 2 == 0)
        {
            var columnSize = new Vector3(size.X / 2f, size.Y, size.Z / 2f);
            foreach (var (x, z) in s_columns)
                m_children.Add(new CullingTreeNode(new Bounds(new Vector3(center.X + x * size.X / 4f, center.Y, center.Z + z * size.Z / 4f), columnSize), depth - 1));
            return;
        }
        var octantSize = size / 2f;
        foreach (var y in (ReadOnlySpan<float>)[-1f, 1f])
            foreach (var (x, z) in s_columns)
                m_children.Add(new CullingTreeNode(new Bounds(new Vector3(center.X + x * size.X / 4f, center.Y + y * size.Y / 4f, center.Z + z * size.Z / 4f), octantSize), depth - 1));
    }

    /// <summary>The node's box.</summary>
    public Bounds Bounds => m_bounds;

    /// <summary>The children in split order; empty for a leaf.</summary>
    public IReadOnlyList<CullingTreeNode> Children => m_children;

    /// <summary>The blade IDs a leaf holds, in the order they were placed.</summary>
    public IReadOnlyList<int> GrassIDs => grassIDHeld;

    /// <summary>Whether this node has no children.</summary>
    public bool IsLeaf => m_children.Count == 0;

    /// <summary>Places a blade in the first leaf (in child order) whose closed box holds the point; false when none does.</summary>
    public bool FindLeaf(Vector3 point, int id)
    {
        if (!m_bounds.Contains(point)) return false;
        if (IsLeaf)
        {
            grassIDHeld.Add(id);
            return true;
        }
        for (var i = 0; i < m_children.Count; i++)
            if (m_children[i].FindLeaf(point, id)) return true;
        return false;
    }

    /// <summary>Drops every subtree that holds no blade, last child first; true when this node is now empty.</summary>
    public bool ClearEmpty()
    {
        for (var i = m_children.Count - 1; i >= 0; i--)
            if (m_children[i].ClearEmpty()) m_children.RemoveAt(i);
        return grassIDHeld.Count == 0 && m_children.Count == 0;
    }

    /// <summary>
    /// Appends the boxes and IDs of every non-empty leaf whose box is not wholly outside one of the planes
    /// (normals pointing inwards); a box across a plane counts as visible.
    /// </summary>
    public void RetrieveLeaves(ReadOnlySpan<Plane> planes, List<Bounds> boxes, List<int> ids)
    {
        if (IsOutside(planes)) return;
        if (IsLeaf)
        {
            if (grassIDHeld.Count == 0) return;
            boxes.Add(m_bounds);
            ids.AddRange(grassIDHeld);
            return;
        }
        for (var i = 0; i < m_children.Count; i++) m_children[i].RetrieveLeaves(planes, boxes, ids);
    }

    /// <summary>
    /// Appends the IDs of every leaf whose box, grown by <paramref name="radius"/> on every side, holds the
    /// point: a superset of the blades within the radius, in leaf order.
    /// </summary>
    public void ReturnLeafList(Vector3 point, List<int> ids, float radius)
    {
        if (!GrownContains(point, radius)) return;
        if (IsLeaf)
        {
            ids.AddRange(grassIDHeld);
            return;
        }
        for (var i = 0; i < m_children.Count; i++)
            if (m_children[i].GrownContains(point, radius)) m_children[i].ReturnLeafList(point, ids, radius);
    }

    /// <summary>Appends every leaf of this subtree, depth first in child order.</summary>
    public void RetrieveAllLeaves(List<CullingTreeNode> leaves)
    {
        if (IsLeaf)
        {
            leaves.Add(this);
            return;
        }
        for (var i = 0; i < m_children.Count; i++) m_children[i].RetrieveAllLeaves(leaves);
    }

    private bool GrownContains(Vector3 point, float radius)
    {
        // The same corner arithmetic as the placement's containment, so radius 0 finds a point's own leaf.
        var grow = new Vector3(radius);
        var min = m_bounds.Min - grow;
        var max = m_bounds.Max + grow;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    private bool IsOutside(ReadOnlySpan<Plane> planes)
    {
        var center = m_bounds.Center;
        var extents = m_bounds.Extents;
        for (var i = 0; i < planes.Length; i++)
        {
            var n = planes[i].Normal;
            var distance = Vector3.Dot(n, center) + planes[i].D;
            var reach = MathF.Abs(n.X) * extents.X + MathF.Abs(n.Y) * extents.Y + MathF.Abs(n.Z) * extents.Z;
            if (distance + reach < 0f) return true;
        }
        return false;
    }
}
