/*
 * Checks how RenderTerrainMap frames the ground from above and publishes the result as shader
 * globals. Start builds ground boxes and terrain pieces, hands them to an inactive map with a
 * capture camera as its child, activates it and steps one frame. The tests then compare the joined
 * bounds, the camera's place and size, and the globals with values worked out by hand. The last
 * test loads the garden scene instead. Start hands the host to its caller, who must dispose it.
 */
using Game.Tests.Support;

namespace Game.Tests.Grass;

public sealed class RenderTerrainMapTests
{
    /// <summary>
    /// Scaling the unit cube by size makes the renderer's world bounds exactly size, centred on
    /// center.
    /// </summary>
    private static MeshRenderer Box(Vector3 center, Vector3 size)
    {
        var go = new GameObject("Ground");
        go.Transform.Position = center;
        go.Transform.LocalScale = size;
        go.AddComponent<MeshFilter>().Mesh = Primitives.Create(PrimitiveType.Cube);
        return go.AddComponent<MeshRenderer>();
    }

    // A height field of 2 x 2 samples over size.X by size.Z at position, its heights shares of size.Y.
    private static Terrain Piece(Vector3 position, Vector3 size, float[] heights)
    {
        // An empty heights array gives a flat piece. The mesh filter is added before the terrain,
        // which shares its generated mesh with it.
        var go = new GameObject("TerrainPiece");
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>();
        var terrain = go.AddComponent<Terrain>();
        terrain.SetHeights(size, 2, heights);
        return terrain;
    }

    private static (EngineHost Host, RenderTerrainMap Map) Start(params (Vector3 Center, Vector3 Size)[] ground)
        => Start(ground, []);

    private static (EngineHost Host, RenderTerrainMap Map) Start((Vector3 Center, Vector3 Size)[] ground, (Vector3 Position, Vector3 Size, float[] Heights)[] pieces)
    {
        var host = GameHost.Start();
        RenderTerrainMap? map = null;
        host.LoadScene("Terrain", _ =>
        {
            var renderers = ground.Select(g => (Renderer)Box(g.Center, g.Size)).ToArray();
            var terrains = pieces.Select(p => Piece(p.Position, p.Size, p.Heights)).ToArray();
            var mapObject = new GameObject("TerrainMap");
            // Kept inactive until the capture camera is its child and the ground and layer are
            // assigned, because activation starts the map's work with them.
            mapObject.SetActive(false);
            var capture = new GameObject("Capture");
            capture.Transform.SetParent(mapObject.Transform, worldPositionStays: false);
            // A quarter turn about x points the camera's +Z axis straight down.
            capture.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
            var camera = capture.AddComponent<Camera>();
            camera.Orthographic = true;
            // Switched off so that it does not render as an ordinary scene camera; the map must
            // leave it that way.
            camera.Enabled = false;
            map = mapObject.AddComponent<RenderTerrainMap>();
            map.renderers = renderers;
            map.terrains = terrains;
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
            // The box's top is at y = 1, and the camera stands 5 above that.
            Assert.Equal(new Vector3(0f, 6f, 0f), camera.Transform.Position);
            // The diagonal is the root of 10² + 2² + 10² = 204, about 14.28; divided by 2.5 it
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
            // The boxes span (-5..-3, -0.5..0.5, -1..1) and (4..8, 0.5..1.5, 6..10). The bounds
            // join both, and the camera stands over their centre at x 1.5, z 4.5, 5 above the top
            // of 1.5.
            Assert.Equal(new Vector3(-5f, -0.5f, -1f), map.bounds.Min);
            Assert.Equal(new Vector3(8f, 1.5f, 10f), map.bounds.Max);
            Assert.Equal(new Vector3(1.5f, 6.5f, 4.5f), map.CaptureCamera!.Transform.Position);
            // Held before the map goes off, so that its release can still be checked.
            var texture = map.tempTex!;
            map.GameObject.SetActive(false);
            Assert.True(texture.Released);
            Assert.Null(ShaderGlobals.GetGlobalTexture(RenderTerrainMap.TerrainDiffuse));
            Assert.Equal(0f, ShaderGlobals.GetGlobalFloat(RenderTerrainMap.CamSize));
        }
    }

    [Fact]
    public void Terrain_pieces_are_covered_by_their_data_box_at_their_position_beside_the_meshes()
    {
        // Heights 0, 1, 0.5, 0.25 of 2: the data box rises from 0 to 2 over 4 x 4 centred on the piece; at (6, 1, 8) it spans (4..8, 1..3, 6..10).
        var (host, map) = Start([(new Vector3(-4f, 0f, 0f), new Vector3(2f, 1f, 2f))], [(new Vector3(6f, 1f, 8f), new Vector3(4f, 2f, 4f), [0f, 1f, 0.5f, 0.25f])]);
        using (host)
        {
            var piece = map.terrains[0];
            Assert.Equal(new Vector3(0f, 1f, 0f), piece.DataBounds.Center);
            Assert.Equal(new Vector3(4f, 2f, 4f), piece.DataBounds.Size);
            // Sample (1, 0) is the second height, a share of 1 of the piece's height of 2.
            Assert.Equal(2f, piece.SampleHeight(1, 0));
            Assert.Same(piece.Mesh, piece.GetComponent<MeshFilter>()!.SharedMesh);
            Assert.Equal(new Vector3(-5f, -0.5f, -1f), map.bounds.Min);
            // The terrain's top at y = 3 is now the highest point, which lifts the camera to 8.
            Assert.Equal(new Vector3(8f, 3f, 10f), map.bounds.Max);
            Assert.Equal(new Vector3(1.5f, 8f, 4.5f), map.CaptureCamera!.Transform.Position);
            Assert.Equal(map.bounds.Size.Length() / 2.5f, map.CaptureCamera.OrthographicSize, 4);
        }

        // A terrain piece alone replaces the starting point box, even away from the map's own position; flat, it has no height.
        (host, map) = Start([], [(new Vector3(30f, 0f, 0f), new Vector3(10f, 5f, 10f), [])]);
        using (host)
        {
            // With all heights at 0 the size's y of 5 adds nothing: the box stays at y = 0 and the
            // camera stands at 5.
            Assert.Equal(new Vector3(25f, 0f, -5f), map.bounds.Min);
            Assert.Equal(new Vector3(35f, 0f, 5f), map.bounds.Max);
            Assert.Equal(new Vector3(30f, 5f, 0f), map.CaptureCamera!.Transform.Position);
        }
    }

    [Fact]
    public void The_garden_map_covers_its_soil_terrain_and_patches()
    {
        using var host = GameHost.Start();
        host.LoadScene("GrassShowcase");
        var map = EngineObject.FindFirstObjectOfType<RenderTerrainMap>()!;
        // Single fails unless the scene gives the map exactly one terrain.
        var soil = Assert.Single(map.terrains);
        Assert.Equal("Soil", soil.GameObject.Name);
        // The soil is 16.5 units square: the map covers it whole, and it is drawn on the layer the capture camera renders.
        Assert.Equal(16.5f, map.bounds.Size.X, 3);
        Assert.Equal(16.5f, map.bounds.Size.Z, 3);
        Assert.True(map.CaptureCamera!.CullingMask.Contains(soil.GameObject.Layer));
        Assert.NotNull(soil.GetComponent<MeshRenderer>());
    }
}
