namespace Game.Procedural;

/// <summary>
/// The land around the building: a wide disc on the floor plane whose colour runs from the meadow
/// under the building out to the horizon's haze at its rim, so whatever the camera frames stands on
/// ground that fades into the sky instead of ending at an edge. Made once, on creation.
/// </summary>
public sealed class GroundDisc : Behaviour
{
    private const int Segments = 64;

    [Authored] private float _radius = 300f;
    [Authored] private float _meadowRadius = 60f;
    [Authored] private Color _meadowColor = new(0.66f, 0.86f, 0.55f, 1f);
    [Authored] private Color _farColor = new(0.74f, 0.88f, 0.66f, 1f);
    [Authored] private Color _hazeColor = new(0.96f, 0.96f, 0.94f, 1f);
    [Authored] private float[] _ringRadii = { 0f, 20f, 40f, 60f, 100f, 150f, 200f, 250f, 300f };

    /// <summary>How far the ground reaches from its middle.</summary>
    public float Radius => _radius;

    /// <summary>The colour of the ground at a distance from the middle.</summary>
    public Color ColorAt(float distance)
    {
        if (distance <= _meadowRadius) return _meadowColor;
        var t = Math.Clamp((distance - _meadowRadius) / MathF.Max(1e-3f, _radius - _meadowRadius), 0f, 1f);
        // Green for the first half of the way out, haze toward the rim: the far land reads as distance.
        return t < 0.5f
            ? Color.Lerp(_meadowColor, _farColor, t * 2f)
            : Color.Lerp(_farColor, _hazeColor, (t - 0.5f) * 2f);
    }

    protected override void Awake()
    {
        var filter = GetComponent<MeshFilter>();
        if (filter is null) return;
        filter.Mesh = Build();
    }

    private Mesh Build()
    {
        var rings = new List<float>();
        foreach (var r in _ringRadii)
        {
            if (r >= 0f && r <= _radius && (rings.Count == 0 || r > rings[^1])) rings.Add(r);
        }
        if (rings.Count == 0 || rings[0] > 0f) rings.Insert(0, 0f);
        if (rings[^1] < _radius) rings.Add(_radius);
        var perRing = Segments + 1;
        var vertices = new Vector3[rings.Count * perRing];
        var normals = new Vector3[vertices.Length];
        var colors = new Color[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (var ring = 0; ring < rings.Count; ring++)
        {
            var radius = rings[ring];
            var color = ColorAt(radius);
            for (var s = 0; s <= Segments; s++)
            {
                var angle = s * MathF.Tau / Segments;
                var i = ring * perRing + s;
                vertices[i] = new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
                normals[i] = Vector3.UnitY;
                colors[i] = color;
                uv[i] = new Vector2(vertices[i].X / _radius * 0.5f + 0.5f, vertices[i].Z / _radius * 0.5f + 0.5f);
            }
        }
        var triangles = new int[(rings.Count - 1) * Segments * 6];
        var t = 0;
        for (var ring = 0; ring < rings.Count - 1; ring++)
        {
            for (var s = 0; s < Segments; s++)
            {
                var a = ring * perRing + s;
                var b = a + 1;
                var c = a + perRing;
                var d = c + 1;
                // Clockwise seen from above, so the face looks up.
                triangles[t++] = a;
                triangles[t++] = b;
                triangles[t++] = c;
                triangles[t++] = b;
                triangles[t++] = d;
                triangles[t++] = c;
            }
        }
        var mesh = new Mesh("GroundDisc") { Vertices = vertices, Normals = normals, Uv = uv, Colors = colors, Triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }
}
