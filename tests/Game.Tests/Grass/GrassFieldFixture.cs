using Game.Tests.Support;

namespace Game.Tests.Grass;

/// <summary>A headless scene with a main camera and one grass field on the CPU device, built in code.</summary>
internal sealed class GrassFieldFixture : IDisposable
{
    private GrassFieldFixture(EngineHost host, GrassComputeScript field, SO_GrassSettings settings, Camera camera)
    {
        Host = host;
        Field = field;
        Settings = settings;
        Camera = camera;
    }

    public EngineHost Host { get; }
    public GrassComputeScript Field { get; }
    public SO_GrassSettings Settings { get; }
    public Camera Camera { get; }

    /// <summary>Roots on a square grid of <paramref name="side"/> × <paramref name="side"/>, one unit apart, centred on the field.</summary>
    public static List<GrassData> Grid(int side, float spacing = 1f)
    {
        var roots = new List<GrassData>();
        for (var z = 0; z < side; z++)
            for (var x = 0; x < side; x++)
                roots.Add(new GrassData(new Vector3((x - (side - 1) * 0.5f) * spacing, 0f, (z - (side - 1) * 0.5f) * spacing), Vector3.UnitY, new Vector2(1f, 0.6f), new Vector3(0.4f, 0.8f, 0.3f)));
        return roots;
    }

    /// <summary>
    /// Starts the engine with a camera looking at the origin from above and a field of <paramref name="roots"/>
    /// at <paramref name="fieldPosition"/>; <paramref name="configure"/> may change the settings before the field is switched on.
    /// </summary>
    public static GrassFieldFixture Start(List<GrassData> roots, Vector3 fieldPosition = default, Action<SO_GrassSettings, GrassComputeScript>? configure = null,
        bool particles = true, string? dataDirectory = null)
    {
        var host = GameHost.Start(dataDirectory);
        GrassComputeScript? field = null;
        SO_GrassSettings? settings = null;
        Camera? camera = null;
        host.LoadScene("Grass", _ =>
        {
            var cameraObject = new GameObject("Camera") { Tag = "MainCamera" };
            cameraObject.Transform.Position = fieldPosition + new Vector3(0f, 12f, -12f);
            cameraObject.Transform.LookAt(fieldPosition);
            camera = cameraObject.AddComponent<Camera>();
            settings = new GameObject("Settings").AddComponent<SO_GrassSettings>();
            settings.shaderToUse = GrassBladeKernels.ShaderName;
            settings.materialToUse = GrassBladeKernels.ShaderName;
            settings.allowedBladesPerVertex = 2;
            settings.allowedSegmentsPerBlade = 2;
            settings.cullingTreeDepth = 2;
            settings.maxDrawDistance = 200f;
            settings.minFadeDistance = 150f;
            if (particles) settings.cuttingParticles = CutParticleTemplate();
            var fieldObject = new GameObject("Field");
            fieldObject.SetActive(false);
            fieldObject.Transform.Position = fieldPosition;
            field = fieldObject.AddComponent<GrassComputeScript>();
            field.SetGrassPaintedDataList = roots;
            field.currentPresets = settings;
            configure?.Invoke(settings, field);
            fieldObject.SetActive(true);
        });
        return new GrassFieldFixture(host, field!, settings!, camera!);
    }

    /// <summary>How many cutting effects are playing now.</summary>
    public static int PlayingEffects() => EngineObject.FindObjectsOfType<ReturnToCutPool>().Count;

    /// <summary>The argument words the kernel wrote in the last dispatch.</summary>
    public uint[] ArgumentWords()
    {
        var words = new uint[5];
        Field.ArgsBuffer!.GetData(words);
        return words;
    }

    public void Dispose() => Host.Dispose();

    // Kept switched off, as a template is: only the pooled copies play.
    private static GameObject CutParticleTemplate()
    {
        var template = new GameObject("CutParticles");
        template.SetActive(false);
        var effect = template.AddComponent<ParticleSystem>();
        effect.Looping = false;
        effect.Duration = 0.2f;
        effect.StartLifetime = 0.3f;
        effect.BurstCount = 3;
        effect.RateOverTime = 0f;
        template.AddComponent<ReturnToCutPool>();
        return template;
    }
}
