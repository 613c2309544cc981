/*
 * Builds a ring mesh in code and keeps it in step with a material property. Awake allocates the
 * arrays and the mesh once and draws the starting state; LateUpdate then polls the angle and calls
 * Rebuild, which rewrites every vertex and index and hands the arrays to the mesh again. Without a
 * MeshFilter no mesh exists and both paths do nothing.
 */
namespace Game.Procedural;

/// <summary>
/// Draws the radial bar: a flat ring facing -z whose unfilled part is the "_Arc2" angle of the
/// renderer's material. The ring is rebuilt only when that angle changes, into the same arrays.
/// </summary>
public sealed class ArcRingMesh : Behaviour
{
    private const int Segments = 48;

    [Authored] private float _innerRadius = 0.4f;
    [Authored] private float _outerRadius = 0.6f;
    [Authored] private bool _fullRing;
    [NonSerialized] private Mesh? _mesh;
    [NonSerialized] private Renderer? _renderer;
    [NonSerialized] private Vector3[] _vertices = Array.Empty<Vector3>();
    [NonSerialized] private Vector3[] _normals = Array.Empty<Vector3>();
    [NonSerialized] private Vector2[] _uv = Array.Empty<Vector2>();
    [NonSerialized] private int[] _triangles = Array.Empty<int>();
    [NonSerialized] private float _drawnArc = float.NaN;

    protected override void Awake()
    {
        _renderer = GetComponent<Renderer>();
        var filter = GetComponent<MeshFilter>();
        if (filter is null) return;
        // 48 segments have 49 edges, each with an inner and an outer vertex: 98 in all. A closed
        // ring keeps separate first and last pairs, so u can run from 0 to 1.
        _vertices = new Vector3[(Segments + 1) * 2];
        _normals = new Vector3[_vertices.Length];
        _uv = new Vector2[_vertices.Length];
        _triangles = new int[Segments * 6];
        Array.Fill(_normals, -Vector3.UnitZ);
        _mesh = new Mesh("ArcRing");
        filter.Mesh = _mesh;
        // A full ring is drawn here once, as LateUpdate skips it; a bar starts empty until its
        // angle is read.
        Rebuild(_fullRing ? 0f : 360f);
    }

    protected override void LateUpdate()
    {
        if (_renderer is null || _mesh is null || _fullRing) return;
        var arc = _renderer.Material.GetFloat(InGameRadialAbstractProgressBar.Arc2Property);
        if (arc != _drawnArc) Rebuild(arc);
    }

    private void Rebuild(float unfilledDegrees)
    {
        if (_mesh is null) return;
        _drawnArc = unfilledDegrees;
        // 90 unfilled degrees give 0.75, 360 give 0; the clamp holds angles outside 0 to 360 to a
        // full or empty ring.
        var filled = Math.Clamp(1f - unfilledDegrees / 360f, 0f, 1f);
        // Starts at the top and fills clockwise as seen from the front (-z).
        for (var i = 0; i <= Segments; i++)
        {
            // All segments are squeezed into the filled part. At 0.75 filled, edge 16 lies at 0
            // degrees (right) and edge 48 at -180 (left).
            var angle = MathF.PI / 2f - (i / (float)Segments) * filled * MathF.Tau;
            var c = MathF.Cos(angle);
            var s = MathF.Sin(angle);
            _vertices[i * 2] = new Vector3(c * _innerRadius, s * _innerRadius, 0f);
            _vertices[i * 2 + 1] = new Vector3(c * _outerRadius, s * _outerRadius, 0f);
            _uv[i * 2] = new Vector2(i / (float)Segments, 0f);
            _uv[i * 2 + 1] = new Vector2(i / (float)Segments, 1f);
        }
        var used = filled > 0f ? Segments : 0;
        for (var i = 0; i < Segments; i++)
        {
            var t = i * 6;
            if (i >= used)
            {
                // The index array keeps its length, so unused triangles collapse onto vertex 0 and
                // draw nothing.
                for (var k = 0; k < 6; k++) _triangles[t + k] = 0;
                continue;
            }
            // Even indices are inner, odd ones outer; both triangles wind the same way, which
            // keeps the quad facing -z.
            var a = i * 2;
            _triangles[t] = a;
            _triangles[t + 1] = a + 1;
            _triangles[t + 2] = a + 3;
            _triangles[t + 3] = a;
            _triangles[t + 4] = a + 3;
            _triangles[t + 5] = a + 2;
        }
        _mesh.Vertices = _vertices;
        _mesh.Normals = _normals;
        _mesh.Uv = _uv;
        _mesh.Triangles = _triangles;
        // The ring's extent changes with the filled angle, so the bounds must follow the new
        // vertices.
        _mesh.RecalculateBounds();
    }
}
