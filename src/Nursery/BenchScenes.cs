using System.Numerics;
using Engine;

namespace Nursery;

/// <summary>Scenes built in code for the frame benchmarks.</summary>
public static class BenchScenes
{
    public const string LitCubes = "BenchLitCubes";

    public const int CubeCount = 10_000;

    /// <summary>Registers the benchmark scenes with the run's catalog.</summary>
    public static void Register(SceneCatalog catalog)
    {
        if (!catalog.Contains(LitCubes)) catalog.Register(LitCubes, BuildLitCubes);
    }

    /// <summary>10,000 lit, shadow-casting cubes in a 100 × 100 grid in five colours, seen from above at an angle.</summary>
    private static void BuildLitCubes(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        camera.Transform.Position = new Vector3(0, 60, -70);
        camera.Transform.EulerAngles = new Vector3(40, 0, 0);
        camera.AddComponent<Camera>().FarClipPlane = 300;
        var sun = new GameObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>().ShadowDistance = 120;
        Color[] colors = [new(1f, 0.54f, 0.4f), new(1f, 0.84f, 0.31f), new(0.31f, 0.76f, 0.97f), new(0.73f, 0.41f, 0.78f), new(0.5f, 0.83f, 0.48f)];
        var side = (int)MathF.Sqrt(CubeCount);
        for (var i = 0; i < CubeCount; i++)
        {
            var go = new GameObject("Cube");
            var x = i % side;
            var z = i / side;
            go.Transform.Position = new Vector3((x - side / 2) * 1.5f, 0.5f, (z - side / 2) * 1.5f);
            go.Transform.EulerAngles = new Vector3(0, (i * 37) % 90, 0);
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>().SharedMaterial = MaterialLibrary.Lit(colors[i % colors.Length]);
        }
    }
}
