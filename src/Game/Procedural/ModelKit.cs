/*
 * Assembles models from scaled, coloured primitives through a MeshMerger and keeps each finished
 * mesh in a static cache. Get looks a shape up there and, on a miss, runs that shape's builder and
 * stores the result. Prepare does the same for each enum value on a worker thread, so the cache is
 * touched only under the lock. Calling Prepare first is optional, as Get builds whatever is
 * absent.
 */
namespace Game.Procedural;

/// <summary>
/// Builds the room's furniture and props in code as single vertex-coloured meshes made of the
/// engine's primitives: one draw each instead of a dozen, and soft low-poly shapes.
/// </summary>
public static class ModelKit
{
    private static readonly Dictionary<ModelShape, Mesh> s_meshes = new();
    private static readonly object s_lock = new();

    private static readonly Color Wood = new(1f, 0.88f, 0.7f);
    private static readonly Color Post = new(1f, 0.8f, 0.5f);
    private static readonly Color Knob = new(1f, 0.56f, 0.69f);
    private static readonly Color Sheet = new(0.74f, 0.9f, 1f);
    private static readonly Color Blanket = new(1f, 0.82f, 0.86f);
    private static readonly Color Gold = new(1f, 0.79f, 0.24f);
    private static readonly Color GoldDark = new(0.95f, 0.66f, 0.15f);
    private static readonly Color Bill = new(0.5f, 0.85f, 0.55f);

    /// <summary>Builds every shape's mesh on a worker, so the first objects to show one find it ready.</summary>
    public static Task Prepare() => Task.Run(() =>
    {
        // Get takes the lock once per shape, so another thread may fetch a mesh between two
        // builds.
        foreach (var shape in Enum.GetValues<ModelShape>()) Get(shape);
    });

    /// <summary>The shared mesh of a shape; do not change it.</summary>
    public static Mesh Get(ModelShape shape)
    {
        // Held through the build, so two threads asking for the same absent shape share one mesh:
        // the second waits, then finds it stored.
        lock (s_lock)
        {
            if (s_meshes.TryGetValue(shape, out var mesh)) return mesh;
            mesh = shape switch
            {
                ModelShape.Crib => Crib(),
                ModelShape.CoinPile => CoinPile(),
                ModelShape.Bubble => Bubble(),
                _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "Unknown model."),
            };
            // Reached only after the builder succeeds; a shape with no arm above throws and leaves
            // no entry.
            s_meshes[shape] = mesh;
            return mesh;
        }
    }

    private static Mesh Crib()
    {
        var m = new MeshMerger("Crib");
        m.Add(PrimitiveType.RoundedBox, new Vector3(0, 0.45f, 0), new Vector3(2.3f, 0.5f, 1.6f), Wood);
        m.Add(PrimitiveType.RoundedBox, new Vector3(0, 0.74f, 0), new Vector3(2.05f, 0.16f, 1.38f), Sheet);
        m.Add(PrimitiveType.RoundedBox, new Vector3(0, 0.86f, 0.42f), new Vector3(0.9f, 0.14f, 0.42f), Color.White);
        m.Add(PrimitiveType.RoundedBox, new Vector3(0, 0.84f, -0.25f), new Vector3(1.7f, 0.12f, 0.7f), Blanket);
        m.Add(PrimitiveType.RoundedBox, new Vector3(0, 1.05f, 0.78f), new Vector3(2.3f, 0.9f, 0.12f), Wood);
        m.Add(PrimitiveType.RoundedBox, new Vector3(0, 0.95f, -0.78f), new Vector3(2.3f, 0.5f, 0.1f), Wood);
        // Bars along the long sides, posts at the corners with round knobs.
        for (var i = 0; i < 7; i++)
        {
            // Seven bars run from x = -0.9 (i = 0) to 0.9 (i = 6), inside the posts at -1.1 and
            // 1.1.
            var x = -0.9f + 0.3f * i;
            m.Add(PrimitiveType.Cylinder, new Vector3(x, 1.0f, -0.78f), new Vector3(0.06f, 0.25f, 0.06f), Post);
        }
        foreach (var (x, z, h) in new[] { (-1.1f, -0.78f, 0.75f), (1.1f, -0.78f, 0.75f), (-1.1f, 0.78f, 0.9f), (1.1f, 0.78f, 0.9f) })
        {
            // h is both centre height and Y scale, so a cylinder reaching one unit each way stands
            // from 0 to 2h. With h = 0.75 the knob's centre lands at 1.55.
            m.Add(PrimitiveType.Cylinder, new Vector3(x, h, z), new Vector3(0.14f, h, 0.14f), Post);
            m.Add(PrimitiveType.Sphere, new Vector3(x, 2f * h + 0.05f, z), new Vector3(0.22f), Knob);
        }
        return m.Build();
    }

    private static Mesh CoinPile()
    {
        var m = new MeshMerger("CoinPile");
        // Heights step by 0.1, twice the coins' Y scale of 0.05, so stacked layers meet: three in
        // the middle, two near x = 0.4, one alone.
        ReadOnlySpan<Vector3> coins = [new(0, 0.05f, 0), new(0.05f, 0.15f, 0.02f), new(-0.03f, 0.25f, -0.02f), new(0.4f, 0.05f, 0.15f), new(-0.35f, 0.05f, 0.2f), new(0.38f, 0.15f, 0.12f)];
        foreach (var c in coins)
        {
            m.Add(PrimitiveType.Cylinder, c, new Vector3(0.5f, 0.05f, 0.5f), Gold);
            // The darker disc's top sits 0.007 above the coin's (0.052 + 0.005 against 0.05), so
            // the two faces don't coincide.
            m.Add(PrimitiveType.Cylinder, c + new Vector3(0, 0.052f, 0), new Vector3(0.3f, 0.005f, 0.3f), GoldDark);
        }
        m.Add(PrimitiveType.RoundedBox, new Vector3(0, 0.12f, -0.35f), new Vector3(0.8f, 0.06f, 0.42f), Bill, Rotation.Euler(0, 20, 0));
        return m.Build();
    }

    private static Mesh Bubble()
    {
        var m = new MeshMerger("Bubble");
        m.Add(PrimitiveType.Sphere, new Vector3(0, 0, 0.05f), new Vector3(1.25f, 1.1f, 0.35f), Color.White);
        m.Add(PrimitiveType.Sphere, new Vector3(-0.42f, -0.28f, 0.07f), new Vector3(0.55f, 0.5f, 0.3f), Color.White);
        m.Add(PrimitiveType.Sphere, new Vector3(0.44f, -0.26f, 0.07f), new Vector3(0.5f, 0.46f, 0.3f), Color.White);
        // The half turn about X points the cone's upper end down, making the tail below the three
        // overlapping spheres.
        m.Add(PrimitiveType.Cone, new Vector3(0.05f, -0.62f, 0.05f), new Vector3(0.35f, 0.4f, 0.2f), Color.White, Rotation.Euler(180, 0, 0));
        return m.Build();
    }
}
