using System.Globalization;
using System.Text;

namespace Game.Bot;

/// <summary>
/// Where the carer's body fits on the floor, sampled from the physics world onto a grid, and the shortest
/// ways across it: walls, low fronts, fences, stations and cribs block a cell when they come within the
/// carer's radius of its middle. Bodies that move (coins, items, the carer) never block.
/// </summary>
public sealed class BotNavigationGrid
{
    /// <summary>The side of a cell in world units.</summary>
    public const float CellSize = 0.25f;

    // The carer's capsule is 0.45 wide at a scale of 1.15, so 0.52; a little more keeps it off the corners.
    private const float Clearance = 0.56f;
    private const float Margin = 3f;
    private const float MaxSide = 120f;
    private const float AvoidCost = 12f;
    private static readonly float[] SampleHeights = [0.6f, 1.5f];

    private readonly Collider[] _overlaps = new Collider[32];
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _way = new();
    private bool[] _blocked = [];
    private float[] _cost = [];
    private int[] _cameFrom = [];
    private int[] _visit = [];
    private float[] _avoidUntil = [];
    private int _visitStamp;
    private float _originX;
    private float _originZ;

    /// <summary>Cells across (x).</summary>
    public int Width { get; private set; }

    /// <summary>Cells deep (z).</summary>
    public int Depth { get; private set; }

    /// <summary>How many cells the carer's body does not fit in.</summary>
    public int BlockedCount { get; private set; }

    /// <summary>How many times the whole floor was sampled, and how long that took in all, for logs.</summary>
    public int BuildCount { get; private set; }

    /// <summary>The time all the samplings of the whole floor took, in milliseconds.</summary>
    public double BuildMilliseconds { get; private set; }

    /// <summary>Samples the floor around every wall, fence and piece of furniture (and the given point) again.</summary>
    public void Build(Vector3 alsoCover)
    {
#pragma warning disable RS0030 // The build's cost in wall time is reported for the bot's benchmark; the grid never depends on it.
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
#pragma warning restore RS0030
        var min = new Vector2(alsoCover.X, alsoCover.Z);
        var max = min;
        foreach (var collider in EngineObject.FindObjectsOfType<Collider>())
        {
            if (!IsObstacle(collider)) continue;
            var bounds = collider.Bounds;
            min = Vector2.Min(min, new Vector2(bounds.Min.X, bounds.Min.Z));
            max = Vector2.Max(max, new Vector2(bounds.Max.X, bounds.Max.Z));
        }
        min -= new Vector2(Margin);
        max += new Vector2(Margin);
        // A far-off collider (the world's horizon) must not make the grid huge: keep the part around the carer.
        var centre = new Vector2(alsoCover.X, alsoCover.Z);
        min = Vector2.Max(min, centre - new Vector2(MaxSide / 2f));
        max = Vector2.Min(max, centre + new Vector2(MaxSide / 2f));
        _originX = min.X;
        _originZ = min.Y;
        Width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / CellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / CellSize));
        var cells = Width * Depth;
        if (_blocked.Length != cells)
        {
            _blocked = new bool[cells];
            _cost = new float[cells];
            _cameFrom = new int[cells];
            _visit = new int[cells];
            _avoidUntil = new float[cells];
        }
        Array.Clear(_avoidUntil);
        Array.Clear(_blocked);
        BlockedCount = 0;
        Sample(0, 0, Width - 1, Depth - 1);
        BuildCount++;
#pragma warning disable RS0030 // See the start of Build.
        BuildMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
#pragma warning restore RS0030
    }

    /// <summary>Samples the cells around a point again: something may have appeared there since the grid was built.</summary>
    public void Resample(Vector3 centre, float radius)
    {
        if (!IsBuilt) return;
        var reach = (int)MathF.Ceiling(radius / CellSize);
        var x = (int)MathF.Floor((centre.X - _originX) / CellSize);
        var z = (int)MathF.Floor((centre.Z - _originZ) / CellSize);
        Sample(Math.Max(0, x - reach), Math.Max(0, z - reach), Math.Min(Width - 1, x + reach), Math.Min(Depth - 1, z + reach));
    }

    /// <summary>Whether the grid has been sampled at all.</summary>
    public bool IsBuilt => _blocked.Length > 0;

    /// <summary>Whether the carer fits at a point (points off the grid count as open floor).</summary>
    public bool IsFree(Vector3 point) => !TryCell(point, out var cell) || !_blocked[cell];

    /// <summary>Makes the cells around a point expensive to cross for a while: something the grid cannot see is in the way there.</summary>
    public void Avoid(Vector3 point, float radius, float until)
    {
        var reach = (int)MathF.Ceiling(radius / CellSize);
        if (!TryCell(point, out var cell)) return;
        int cx = cell % Width, cz = cell / Width;
        for (var z = Math.Max(0, cz - reach); z <= Math.Min(Depth - 1, cz + reach); z++)
        {
            for (var x = Math.Max(0, cx - reach); x <= Math.Min(Width - 1, cx + reach); x++)
            {
                if (Vector2.Distance(new Vector2(x, z), new Vector2(cx, cz)) * CellSize <= radius) _avoidUntil[z * Width + x] = until;
            }
        }
    }

    /// <summary>
    /// The shortest way from one point to another as corner points, the last one the goal (or, when the
    /// goal itself is blocked, the nearest cell the carer fits in). False when no way exists.
    /// </summary>
    public bool TryFindPath(Vector3 from, Vector3 to, float now, List<Vector3> path)
    {
        path.Clear();
        if (!TryCell(from, out var start) || !TryCell(to, out var goal)) return false;
        start = NearestFree(start);
        goal = NearestFree(goal);
        if (start < 0 || goal < 0) return false;
        if (!Search(start, goal, now)) return false;
        var cells = _way;
        cells.Clear();
        for (var c = goal; c != start; c = _cameFrom[c]) cells.Add(c);
        cells.Add(start);
        cells.Reverse();
        // Straighten the way: keep only the corners the carer cannot walk past in a line.
        var anchor = 0;
        for (var i = 2; i < cells.Count; i++)
        {
            if (LineIsFree(cells[anchor], cells[i], now)) continue;
            path.Add(CellCentre(cells[i - 1], from.Y));
            anchor = i - 1;
        }
        var end = _blocked[TryCell(to, out var exact) ? exact : goal] ? CellCentre(goal, from.Y) : new Vector3(to.X, from.Y, to.Z);
        path.Add(end);
        return true;
    }

    /// <summary>
    /// Whether the carer fits all along the straight line between two points; a start just inside the
    /// clearance (the carer brushing a wall) counts as long as the line leaves it and stays out.
    /// </summary>
    public bool LineIsFree(Vector3 from, Vector3 to, float now)
    {
        from.Y = to.Y = 0f;
        var steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / (CellSize * 0.5f));
        var leaving = true;
        for (var i = 0; i <= steps; i++)
        {
            if (!TryCell(Vector3.Lerp(from, to, steps == 0 ? 0f : i / (float)steps), out var cell)) return false;
            var open = !_blocked[cell] && _avoidUntil[cell] <= now;
            if (open) leaving = false;
            else if (!leaving || i * CellSize * 0.5f > Clearance) return false;
        }
        return !leaving;
    }

    /// <summary>The grid as text, one character a cell ('#' blocked, '.' open), north at the top, for looking at a run.</summary>
    public string Describe(int every = 2)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"grid {Width}x{Depth} cells of {CellSize} from ({_originX:F1}, {_originZ:F1}), one character per {every} cells\n");
        for (var z = Depth - 1; z >= 0; z -= every)
        {
            for (var x = 0; x < Width; x += every) text.Append(_blocked[z * Width + x] ? '#' : '.');
            text.Append('\n');
        }
        return text.ToString();
    }

    private bool Search(int start, int goal, float now)
    {
        _visitStamp++;
        _open.Clear();
        _cost[start] = 0f;
        _cameFrom[start] = start;
        _visit[start] = _visitStamp;
        _open.Enqueue(start, Heuristic(start, goal));
        while (_open.TryDequeue(out var cell, out var priority))
        {
            if (cell == goal) return true;
            // A stale entry: the cell was reached more cheaply after it was queued.
            if (priority - Heuristic(cell, goal) > _cost[cell] + 1e-3f) continue;
            int cx = cell % Width, cz = cell / Width;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0) continue;
                    int nx = cx + dx, nz = cz + dz;
                    if (nx < 0 || nz < 0 || nx >= Width || nz >= Depth) continue;
                    var next = nz * Width + nx;
                    if (_blocked[next]) continue;
                    // No cutting a corner between two blocked cells.
                    if (dx != 0 && dz != 0 && (_blocked[cz * Width + nx] || _blocked[nz * Width + cx])) continue;
                    var step = dx != 0 && dz != 0 ? 1.4142f : 1f;
                    if (_avoidUntil[next] > now) step += AvoidCost;
                    var cost = _cost[cell] + step;
                    if (_visit[next] == _visitStamp && cost >= _cost[next]) continue;
                    _visit[next] = _visitStamp;
                    _cost[next] = cost;
                    _cameFrom[next] = cell;
                    _open.Enqueue(next, cost + Heuristic(next, goal));
                }
            }
        }
        return false;
    }

    private float Heuristic(int a, int b)
    {
        var dx = Math.Abs(a % Width - b % Width);
        var dz = Math.Abs(a / Width - b / Width);
        return Math.Max(dx, dz) + 0.4142f * Math.Min(dx, dz);
    }

    // Samples the line every half cell: the clearance in every blocked cell is wider than that gap.
    private bool LineIsFree(int a, int b, float now)
    {
        var from = CellCentre(a, 0f);
        var to = CellCentre(b, 0f);
        var steps = (int)MathF.Ceiling(Vector3.Distance(from, to) / (CellSize * 0.5f));
        for (var i = 0; i <= steps; i++)
        {
            if (!TryCell(Vector3.Lerp(from, to, steps == 0 ? 0f : i / (float)steps), out var cell)) return false;
            if (_blocked[cell] || _avoidUntil[cell] > now) return false;
        }
        return true;
    }

    // The open cell nearest to a cell (itself when open), within a few units; -1 when none.
    private int NearestFree(int cell)
    {
        if (!_blocked[cell]) return cell;
        int cx = cell % Width, cz = cell / Width;
        var best = -1;
        var bestDistance = int.MaxValue;
        var reach = (int)(3f / CellSize);
        for (var r = 1; r <= reach && best < 0; r++)
        {
            for (var z = cz - r; z <= cz + r; z++)
            {
                for (var x = cx - r; x <= cx + r; x++)
                {
                    if (Math.Max(Math.Abs(x - cx), Math.Abs(z - cz)) != r) continue;
                    if (x < 0 || z < 0 || x >= Width || z >= Depth || _blocked[z * Width + x]) continue;
                    var d = (x - cx) * (x - cx) + (z - cz) * (z - cz);
                    if (d >= bestDistance) continue;
                    bestDistance = d;
                    best = z * Width + x;
                }
            }
        }
        return best;
    }

    private void Sample(int x0, int z0, int x1, int z1)
    {
        for (var z = z0; z <= z1; z++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var cell = z * Width + x;
                var blocked = Samples(CellCentre(x, z));
                if (blocked != _blocked[cell]) BlockedCount += blocked ? 1 : -1;
                _blocked[cell] = blocked;
            }
        }
    }

    private bool Samples(Vector3 centre)
    {
        foreach (var height in SampleHeights)
        {
            var count = Physics.OverlapSphereNonAlloc(centre with { Y = height }, Clearance, _overlaps, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
            for (var i = 0; i < count; i++)
            {
                if (IsObstacle(_overlaps[i])) return true;
            }
        }
        return false;
    }

    private static bool IsObstacle(Collider collider)
    {
        if (collider.isTrigger || !collider.IsActiveAndEnabled) return false;
        var body = collider.AttachedRigidbody;
        if (body is not null && !body.isKinematic) return false;
        // The floor itself is a collider too.
        var bounds = collider.Bounds;
        return bounds.Max.Y > 0.1f && bounds.Min.Y < 2.2f;
    }

    private bool TryCell(Vector3 point, out int cell)
    {
        var x = (int)MathF.Floor((point.X - _originX) / CellSize);
        var z = (int)MathF.Floor((point.Z - _originZ) / CellSize);
        cell = z * Width + x;
        return _blocked.Length > 0 && x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    private Vector3 CellCentre(int x, int z) => new(_originX + (x + 0.5f) * CellSize, 0f, _originZ + (z + 0.5f) * CellSize);

    private Vector3 CellCentre(int cell, float y) => CellCentre(cell % Width, cell / Width) with { Y = y };
}
