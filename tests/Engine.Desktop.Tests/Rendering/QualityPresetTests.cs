/*
 * Checks how quality presets are chosen and what they change in the renderer. A host starts with a
 * given level, or with null to let it choose by driver, and most tests then load a red cube on
 * green ground and compare the renderer's sample count, shadow map size or draw calls with the
 * preset table. Levels are switched on a running host, and frames must run after Set before the
 * renderer's figures are read.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed class QualityPresetTests
{
    private static DesktopHost Start(QualityLevel? quality) => new(new DesktopHostOptions
    {
        Engine = new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Headless = false },
        Window = new WindowOptions { Width = 160, Height = 120, VSync = false },
        FixedFrameTime = 1f / 60f,
        Quality = quality,
    });

    private static void LoadCubeOnGround(DesktopHost host) => host.Engine.LoadScene("Cube", _ =>
    {
        var cam = new GameObject("Main") { Tag = "MainCamera" };
        // Pitched down 30 degrees, the view drops about 3.5 units over the 6 to the cube, so it
        // passes near y = 0.54, close to the cube's centre.
        cam.Transform.Position = new Vector3(0, 4, -6);
        cam.Transform.EulerAngles = new Vector3(30, 0, 0);
        cam.AddComponent<Camera>();
        new GameObject("Sun").AddComponent<Light>().Transform.EulerAngles = new Vector3(50, 30, 0);
        var ground = new GameObject("Ground");
        ground.Transform.LocalScale = new Vector3(20, 0.1f, 20);
        ground.AddComponent<MeshFilter>();
        ground.AddComponent<MeshRenderer>().SharedMaterial = MaterialLibrary.Lit(new Color(0.4f, 0.8f, 0.4f));
        var cube = new GameObject("Cube");
        // The ground is 0.1 thick and centred on 0, so a unit cube at 0.55 rests its underside on
        // the top at 0.05.
        cube.Transform.Position = new Vector3(0, 0.55f, 0);
        cube.AddComponent<MeshFilter>();
        cube.AddComponent<MeshRenderer>().SharedMaterial = MaterialLibrary.Lit(Color.Red);
    });

    /// <summary>
    /// The Radeon string also names LLVM, so that word alone must not mark a renderer as software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa Offscreen (swrast)", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    public void Software_renderers_are_told_from_gpus_by_the_renderer_string(string renderer, bool software)
        => Assert.Equal(software, GlCapabilities.IsSoftwareRenderer(renderer));

    [Fact]
    public void Without_a_choice_the_driver_picks_the_preset_and_the_software_renderer_starts_on_the_software_one()
    {
        using var host = Start(null);
        // The level check below only has meaning on a software renderer, so the test fails here
        // with a reason when run on a GPU.
        Assert.True(host.IsSoftwareRenderer, "the tests draw with Mesa's software renderer");
        Assert.True(host.Quality.ChosenAutomatically);
        Assert.Equal(host.Quality.Table.SoftwareLevel, host.Quality.Level);
    }

    [Fact]
    public void Multisampling_and_the_shadow_map_follow_the_preset_and_switch_while_running()
    {
        using var host = Start(QualityLevel.High);
        LoadCubeOnGround(host);
        host.Run(2);
        var high = host.Quality.Table[QualityLevel.High];
        Assert.Equal(high.Multisampling, host.Renderer.Samples);
        Assert.Equal(high.ShadowMapSize, host.Renderer.ShadowMapSize);
        // Sampled now, while the high preset is still active, though it is checked only after the
        // switch.
        var red = RedAtCentre(host);

        host.Quality.Set(QualityLevel.Low);
        host.Run(host.FramesRun + 2);
        var low = host.Quality.Table[QualityLevel.Low];
        Assert.Equal(low.Multisampling, host.Renderer.Samples);
        // A preset without shadows is expected to report a map size of 0, whatever ShadowMapSize
        // it carries.
        Assert.Equal(low.Shadows == LightShadows.None ? 0 : low.ShadowMapSize, host.Renderer.ShadowMapSize);
        // Both pictures show the cube where it is: the multisampled one is resolved into the window.
        Assert.True(red.X > 0.5f && red.Y < 0.3f, $"the cube should be red on high, got {red}");
        var lowRed = RedAtCentre(host);
        Assert.True(lowRed.X > 0.5f && lowRed.Y < 0.3f, $"the cube should be red on low, got {lowRed}");
    }

    [Fact]
    public void Every_lit_variant_compiles_and_links_on_this_driver()
    {
        using var host = Start(QualityLevel.Low);
        // There is nothing to assert: the test passes if building the variants throws no
        // exception.
        host.Renderer.BuildAllLitVariants();
    }

    [Fact]
    public void A_preset_without_shadows_draws_no_shadow_pass()
    {
        using var host = Start(QualityLevel.High);
        // Low is replaced so that the test does not depend on whether the default one has shadows;
        // the other two levels are taken from the current table.
        host.Quality.Table = new QualityPresetTable(
        [
            new QualityPreset { Level = QualityLevel.Low, Shadows = LightShadows.None, Multisampling = 1 },
            host.Quality.Table[QualityLevel.Medium],
            host.Quality.Table[QualityLevel.High],
        ], QualityLevel.Low, QualityLevel.High);
        LoadCubeOnGround(host);
        // The first frame draws the shadow map (later ones keep it while nothing moves).
        host.Run(1);
        var withShadows = host.Renderer.DrawCalls;
        host.Quality.Set(QualityLevel.Low);
        host.Run(host.FramesRun + 2);
        Assert.Equal(0, host.Renderer.ShadowMapSize);
        // The scene is unchanged, so the one call fewer is the shadow pass, which draws its
        // casters in a single call.
        Assert.Equal(withShadows - 1, host.Renderer.DrawCalls);
    }

    /// <summary>
    /// Returns the whole averaged colour at the cube's projected centre, so callers can also check
    /// that green is low.
    /// </summary>
    private static Vector3 RedAtCentre(DesktopHost host)
    {
        host.Draw();
        var (pixels, w, h) = host.CaptureFrame();
        var p = Camera.Main!.WorldToScreenPoint(new Vector3(0, 0.55f, 0));
        return Picture.FromRows(pixels, w, h).At(new Vector2(p.X, p.Y), 1);
    }
}
