using System.Numerics;
using Engine;

namespace Nursery;

/// <summary>Scenes built in code for the frame benchmarks.</summary>
public static class BenchScenes
{
    public const string LitCubes = "BenchLitCubes";

    public const int CubeCount = 10_000;

    /// <summary>The picture the reference renderers draw, through the whole engine.</summary>
    public const string ReferenceCubes = "BenchReferenceCubes";

    /// <summary>Registers the benchmark scenes with the run's catalog.</summary>
    public static void Register(SceneCatalog catalog)
    {
        if (!catalog.Contains(LitCubes)) catalog.Register(LitCubes, BuildLitCubes);
        if (!catalog.Contains(ReferenceCubes)) catalog.Register(ReferenceCubes, BuildReferenceCubes);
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

    /// <summary>
    /// The reference picture of the renderer comparison: 10,000 unit cubes 1.5 apart on a square grid
    /// centred on the origin, bottoms at y = -0.5, one colour; the camera at (0, 60, -80) looks at the
    /// origin with a 45 degree field of view; a sun from (0.4, 1, -0.3) over 0.3 ambient; a sky-blue
    /// clear. Each cube is its own object with a mesh renderer sharing one material. Shadows and
    /// multisampling follow the quality preset (the low preset's multisampling is off, and the
    /// comparison runs it with shadows off as the reference does).
    /// </summary>
    private static void BuildReferenceCubes(Scene scene)
    {
        var camera = new GameObject("Main Camera") { Tag = "MainCamera" };
        var eye = new Vector3(0, 60, -80);
        camera.Transform.Position = eye;
        camera.Transform.Rotation = Rotation.LookRotation(Vector3.Normalize(-eye));
        var view = camera.AddComponent<Camera>();
        view.FieldOfView = 45;
        view.NearClipPlane = 0.1f;
        view.FarClipPlane = 1000;
        view.ClearFlags = CameraClearFlags.SolidColor;
        var sky = new Color(0.53f, 0.81f, 0.92f);
        view.BackgroundColor = sky;
        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Rotation.LookRotation(-Vector3.Normalize(new Vector3(0.4f, 1f, -0.3f)));
        var light = sun.AddComponent<Light>();
        light.Color = Color.White;
        // The lit shader halves light into ambient and direct (0.62 each); these give 0.3 ambient and 0.7 direct.
        light.Intensity = 0.7f / 0.62f;
        light.ShadowDistance = 200;
        light.Shadows = QualitySettings.Current.Level == QualityLevel.High ? LightShadows.Soft : LightShadows.None;
        var ambient = new Color(0.3f / 0.62f, 0.3f / 0.62f, 0.3f / 0.62f);
        RenderSettings.AmbientSkyColor = ambient;
        RenderSettings.AmbientGroundColor = ambient;
        RenderSettings.HorizonColor = sky;
        RenderSettings.AmbientIntensity = 1f;
        var material = MaterialLibrary.Lit(new Color(0.9f, 0.5f, 0.3f));
        var side = (int)MathF.Ceiling(MathF.Sqrt(CubeCount));
        for (var i = 0; i < CubeCount; i++)
        {
            var go = new GameObject("Cube");
            go.Transform.Position = new Vector3((i % side - side / 2) * 1.5f, 0f, (i / side - side / 2) * 1.5f);
            go.AddComponent<MeshFilter>();
            go.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
    }
}
