namespace Game.Desktop.Tests.Grass;

/// <summary>
/// A square lawn on white ground under a camera looking straight down, a sun shining towards +z at 50
/// degrees with full-strength shadows, and a slab over the lawn's middle: drawn by the desktop renderer.
/// </summary>
[Collection("GL")]
public sealed class GrassShadowTests
{
    private const float LawnHalf = 3f;

    private static (DesktopHost Host, GameObject Slab) Start(QualityLevel quality)
    {
        GameObject? slab = null;
        var host = new DesktopHost(new DesktopHostOptions
        {
            Engine = new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Headless = false, Modules = [GameModule.Register] },
            Window = new WindowOptions { Width = 320, Height = 320, VSync = false },
            FixedFrameTime = 1f / 60f,
            Quality = quality,
        });
        host.Engine.LoadScene("Lawn", _ =>
        {
            var cam = new GameObject("Main") { Tag = "MainCamera" };
            cam.Transform.Position = new Vector3(0, 16, 0);
            cam.Transform.EulerAngles = new Vector3(90, 0, 0);
            cam.AddComponent<Camera>().FieldOfView = 40;
            var sun = new GameObject("Sun").AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(50, 0, 0);
            sun.ShadowStrength = 1f;
            var ground = new GameObject("Ground");
            ground.Transform.LocalScale = new Vector3(2, 1, 2);
            ground.AddComponent<MeshFilter>().Primitive = PrimitiveType.Plane;
            var groundRenderer = ground.AddComponent<MeshRenderer>();
            groundRenderer.SharedMaterial = MaterialLibrary.Lit(Color.White);
            groundRenderer.CastShadows = false;
            slab = new GameObject("Slab");
            slab.Transform.Position = new Vector3(0, 4, -2.4f);
            slab.Transform.LocalScale = new Vector3(2, 0.2f, 1.6f);
            slab.AddComponent<MeshFilter>();
            slab.AddComponent<MeshRenderer>().ReceiveShadows = false;

            var settings = new GameObject("Settings").AddComponent<SO_GrassSettings>();
            settings.shaderToUse = settings.materialToUse = "GrassBlades";
            settings.allowedBladesPerVertex = 3;
            settings.allowedSegmentsPerBlade = 2;
            settings.bottomWidth = 0.12f;
            settings.MaxHeight = 1.5f;
            settings.bladeRadius = 0.08f;
            settings.bladeForwardAmount = 0.05f;
            settings.windStrength = 0f;
            settings.topTint = settings.bottomTint = Color.White;
            settings.cullingTreeDepth = 2;
            settings.castShadow = ShadowCastingMode.On;
            var roots = new List<GrassData>();
            for (var x = -LawnHalf; x <= LawnHalf + 0.001f; x += 0.2f)
                for (var z = -LawnHalf; z <= LawnHalf + 0.001f; z += 0.2f)
                    roots.Add(new GrassData(new Vector3(x, 0, z), Vector3.UnitY, new Vector2(1f, 1.2f), new Vector3(0.3f, 0.9f, 0.3f)));
            var lawn = new GameObject("Lawn");
            lawn.SetActive(false);
            var field = lawn.AddComponent<GrassComputeScript>();
            field.SetGrassPaintedDataList = roots;
            field.currentPresets = settings;
            lawn.SetActive(true);
        });
        return (host, slab!);
    }

    // The average brightness around a world point in the picture of a frame a few frames on (so the field's
    // dispatch and the shadow map have followed what changed), read as the frame is drawn.
    private static float Brightness(DesktopHost host, Vector3 world)
    {
        (byte[] Pixels, int Width, int Height)? picture = null;
        void Take(DesktopHost h) => picture = h.CaptureFrame();
        host.FrameDrawn += Take;
        host.Run(host.FramesRun + 3);
        host.FrameDrawn -= Take;
        var (pixels, w, h) = picture ?? throw new InvalidOperationException("no frame was drawn");
        var s = Camera.Main!.WorldToScreenPoint(world);
        var sum = 0f;
        for (var dy = -2; dy <= 2; dy++)
            for (var dx = -2; dx <= 2; dx++)
            {
                var x = Math.Clamp((int)MathF.Round(s.X) + dx, 0, w - 1);
                var row = h - 1 - Math.Clamp((int)MathF.Round(s.Y) + dy, 0, h - 1);
                var i = (row * w + x) * 4;
                sum += (0.299f * pixels[i] + 0.587f * pixels[i + 1] + 0.114f * pixels[i + 2]) / 255f;
            }
        return sum / 25f;
    }

    [Fact]
    public void On_a_shadowed_preset_the_blades_shade_the_ground_beside_them_and_take_the_slabs_shadow()
    {
        var (host, slab) = Start(QualityLevel.Medium);
        using var _ = host;
        // Light runs towards +z: blades 1.2 high throw about a unit of shadow past the lawn's far edge, none past the near one.
        // Beside the slab, which hides the ground around x = 0 near the lawn's near edge.
        var beyond = new Vector3(2.2f, 0, LawnHalf + 0.45f);
        var before = new Vector3(2.2f, 0, -LawnHalf - 0.45f);
        var shadedGround = Brightness(host, beyond);
        var litGround = Brightness(host, before);
        Assert.Equal(1, host.Renderer.ProceduralCastersDrawn);
        Assert.True(shadedGround < litGround - 0.08f, $"ground past the lawn {shadedGround}, before it {litGround}");

        // The slab 4 up over z = -2.4 shades the blades around z = 0.8; moved out of the way, they are lit again.
        var underSlab = new Vector3(0, 1f, 0.8f);
        var shadedBlades = Brightness(host, underSlab);
        slab.Transform.Position = new Vector3(40, 4, 0);
        var litBlades = Brightness(host, underSlab);
        Assert.True(shadedBlades < litBlades - 0.08f, $"blades under the slab's shadow {shadedBlades}, lit {litBlades}");

        // A preset without grass shadows: the ground past the lawn is as lit as before it; the blades still take shadows.
        GrassComputeScript.CastShadows = false;
        var unshaded = Brightness(host, beyond);
        Assert.Equal(0, host.Renderer.ProceduralCastersDrawn);
        Assert.Equal(litGround, unshaded, 0.03f);
    }

    [Fact]
    public void Without_shadows_in_the_preset_nothing_is_drawn_into_a_shadow_map()
    {
        using var host = Start(QualityLevel.Low).Host;
        var beyond = Brightness(host, new Vector3(2.2f, 0, LawnHalf + 0.45f));
        var before = Brightness(host, new Vector3(2.2f, 0, -LawnHalf - 0.45f));
        Assert.Equal(0, host.Renderer.ProceduralCastersDrawn);
        Assert.Equal(0, host.Renderer.ShadowMapSize);
        Assert.Equal(before, beyond, 0.03f);
    }
}
