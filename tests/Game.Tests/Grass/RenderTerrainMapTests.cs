/*
 * Checks how a terrain map frames its ground renderers with a top-down camera and publishes the
 * result as shader globals. Start builds the ground boxes and the map in a scene callback, steps
 * one frame and hands back the running host with the map. The tests then compare bounds, camera
 * placement and globals with figures worked out from the box sizes, and one switches the map off
 * to see the globals cleared.
 */
using Game.Tests.Support;

namespace Game.Tests.Grass;

public sealed class RenderTerrainMapTests
{
    /// <summary>
    /// The cube is scaled by size, so its bounds run from center - size / 2 to center + size / 2.
    /// </summary>
    private static MeshRenderer Box(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Primitives.Create(PrimitiveType.Cube);
        return go.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it, which each test does with a using
    /// block.
    /// </summary>
    private static (EngineHost Host, RenderTerrainMap Map) Start(params (Vector3 Center, Vector3 Size)[] ground)
    {
        var host = GameHost.Start();
        RenderTerrainMap? map = null;
        host.LoadScene("Terrain", _ =>
        {
            var renderers = ground.Select(g => (Renderer)Box(g.Center, g.Size)).ToArray();
            var mapObject = new GameObject("TerrainMap");
            // Kept inactive until the child camera, renderers and layer are in place, so that
            // activation finds them set.
            mapObject.SetActive(false);
            var capture = new GameObject("Capture");
            capture.Transform.SetParent(mapObject.Transform, worldPositionStays: false);
            // A quarter turn about X swings +Z round to -Y, so the camera looks straight down.
            capture.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var camera = capture.AddComponent<Camera>();
            camera.Orthographic = true;
            camera.Enabled = false;
            map = mapObject.AddComponent<RenderTerrainMap>();
            map.renderers = renderers;
            map.layer = LayerMask.GetMask("Ground");
            mapObject.SetActive(true);
        });
        host.Step(1);
        return (host, map!);
    }

    [Fact]
    public void One_ground_box_of_10_by_2_by_10_puts_the_capture_camera_5_above_it_sized_to_its_diagonal()
    {
        var (host, map) = Start((Vector3.Zero, new Vector3(10f, 2f, 10f)));
        using (host)
        {
            var camera = map.CaptureCamera!;
            // The box top is at y = 1, and 5 more gives 6.
            Assert.Equal(new Vector3(0f, 6f, 0f), camera.Transform.Position);
            // The diagonal is sqrt(100 + 4 + 100) = sqrt(204), about 14.28, and dividing by 2.5
            // gives a size of about 5.71.
            Assert.Equal(MathF.Sqrt(204f) / 2.5f, camera.OrthographicSize, 4);
            Assert.Same(map.Transform, camera.Transform.Parent);
            Assert.False(camera.Enabled);
            Assert.Equal(LayerMask.GetMask("Ground"), camera.CullingMask);
            Assert.Same(map.tempTex, ShaderGlobals.GetGlobalTexture(RenderTerrainMap.TerrainDiffuse));
            Assert.Equal((512, 512), (map.tempTex!.Width, map.tempTex.Height));
            Assert.Equal(camera.OrthographicSize, ShaderGlobals.GetGlobalFloat(RenderTerrainMap.CamSize));
            Assert.Equal(new Vector4(0f, 6f, 0f, 0f), ShaderGlobals.GetGlobalVector(RenderTerrainMap.CamPosition));
        }
    }

    [Fact]
    public void Several_ground_pieces_are_all_covered_and_switching_the_map_off_unpublishes_it()
    {
        var (host, map) = Start((new Vector3(-4f, 0f, 0f), new Vector3(2f, 1f, 2f)), (new Vector3(6f, 1f, 8f), new Vector3(4f, 1f, 4f)));
        using (host)
        {
            Assert.Equal(new Vector3(-5f, -0.5f, -1f), map.bounds.Min);
            Assert.Equal(new Vector3(8f, 1.5f, 10f), map.bounds.Max);
            // X and Z are the middle of the joint bounds, (-5 + 8) / 2 = 1.5 and (-1 + 10) / 2 =
            // 4.5, and Y is the top 1.5 plus 5.
            Assert.Equal(new Vector3(1.5f, 6.5f, 4.5f), map.CaptureCamera!.Transform.Position);
            // Held before switching off, so the release can be checked on this very texture.
            var texture = map.tempTex!;
            map.GameObject.SetActive(false);
            Assert.True(texture.Released);
            Assert.Null(ShaderGlobals.GetGlobalTexture(RenderTerrainMap.TerrainDiffuse));
            Assert.Equal(0f, ShaderGlobals.GetGlobalFloat(RenderTerrainMap.CamSize));
        }
    }
}
