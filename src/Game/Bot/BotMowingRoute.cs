namespace Game.Bot;

/// <summary>
/// The bot's way over an active mowing area: line up with the area's centre, walk in, mow lanes across the
/// area's circle one mower's width apart, then go after whatever blade inside the circle still stands.
/// It reads the field's roots and cut state; the cutting itself is the mower's, done by walking.
/// </summary>
public sealed class BotMowingRoute
{
    /// <summary>Distance between lanes: a little less than the mower's cut, so lanes overlap.</summary>
    public const float LaneSpacing = 1.3f;

    private const float Reached = 0.45f;

    private readonly List<Vector3> _waypoints = new();
    private GrassComputeScript? _field;
    private int _next;
    private readonly HashSet<int> _skipped = new();
    private int _standing = -1;

    /// <summary>The point to walk to while an area waits to be mown; false when there is nothing to mow.</summary>
    public bool TryNext(Vector3 position, out Vector3 target)
    {
        target = default;
        var manager = GrassAreaManager.Instance;
        var field = manager?.GrassComputeScript;
        if (manager is null || !manager.IsAreaActivated || field is null || !field.IsInitialized) return false;
        var center = manager.GrassAreaCenter.IsAlive() ? manager.GrassAreaCenter!.Transform.Position : field.Transform.Position;
        var radius = manager.AreaRadius;
        if (!ReferenceEquals(field, _field)) Plan(field, center, radius, position);

        while (_next < _waypoints.Count && Flat(position - _waypoints[_next]) < Reached) _next++;
        if (_next < _waypoints.Count)
        {
            target = _waypoints[_next];
            return true;
        }
        return TryStanding(field, center, radius, position, out target);
    }

    /// <summary>Leaves out the point the route leads to now (it cannot be reached): the next lane, or the next blade standing.</summary>
    public void SkipCurrent()
    {
        if (_next < _waypoints.Count) _next++;
        else _skipped.Add(_standing);
    }

    private void Plan(GrassComputeScript field, Vector3 center, float radius, Vector3 start)
    {
        _field = field;
        _next = 0;
        _skipped.Clear();
        _waypoints.Clear();
        // From outside the area, first get on the line through its centre, then walk straight toward it.
        var entry = new Vector3(center.X, start.Y, center.Z - radius - 1f);
        if (Flat(start - center) > radius + 1f)
        {
            if (MathF.Abs(start.X - center.X) > 1f) _waypoints.Add(new Vector3(center.X, start.Y, start.Z));
            _waypoints.Add(entry);
        }
        var lanes = (int)MathF.Ceiling(2f * radius / LaneSpacing);
        for (var k = 0; k < lanes; k++)
        {
            var dz = -radius + LaneSpacing * (k + 0.5f);
            var half = MathF.Sqrt(MathF.Max(0f, radius * radius - dz * dz)) + 0.4f;
            var left = new Vector3(center.X - half, start.Y, center.Z + dz);
            var right = new Vector3(center.X + half, start.Y, center.Z + dz);
            _waypoints.Add(k % 2 == 0 ? left : right);
            _waypoints.Add(k % 2 == 0 ? right : left);
        }
    }

    private bool TryStanding(GrassComputeScript field, Vector3 center, float radius, Vector3 position, out Vector3 target)
    {
        target = default;
        var roots = field.SetGrassPaintedDataList;
        var cuts = field.CutIDs;
        var origin = field.Transform.Position;
        var best = float.MaxValue;
        for (var i = 0; i < roots.Count && i < cuts.Length; i++)
        {
            if (cuts[i] != -1f || _skipped.Contains(i)) continue;
            var root = origin + roots[i].position;
            if (Flat(root - center) > radius) continue;
            var d = Flat(root - position);
            if (d >= best) continue;
            best = d;
            _standing = i;
            target = new Vector3(root.X, position.Y, root.Z);
        }
        return best < float.MaxValue;
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
