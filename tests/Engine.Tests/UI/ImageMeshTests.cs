/*
 * Builds one image per scene, lets the host draw it, and checks the resulting screen mesh by its
 * geometry. Draw supplies the mesh, Bounds shows where the triangles reach, and Area shows how
 * much they cover. Bounds and area are used together because a shape can have the right extent and
 * still have holes or overlaps.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class ImageMeshTests
{
    // The image is 200 x 100 centred on the 1080 x 1920 screen: (440, 910)-(640, 1010).
    private static UiMesh Draw(EngineHost host, Action<Image> setup)
    {
        // The setup runs after the scene has loaded but before the step, so the mesh that comes
        // back already reflects it.
        Image? image = null;
        host.LoadScene("T", _ => image = UiFixture.Image(UiFixture.Canvas(), "Image", Vector2.Zero, new Vector2(200, 100)));
        setup(image!);
        host.Step();
        return UiDrawList.Current.Screen;
    }

    /// <summary>
    /// Sums the signed triangle areas. Overlapping triangles count twice, so an overlap shows up as
    /// too large a total.
    /// </summary>
    private static float Area(UiMesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var area = 0f;
        for (var i = 0; i < idx.Length; i += 3)
        {
            var a = v[(int)idx[i]].Position;
            var b = v[(int)idx[i + 1]].Position;
            var c = v[(int)idx[i + 2]].Position;
            var cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
            // The small negative tolerance lets triangles of zero area through in spite of
            // rounding.
            Assert.True(cross >= -1e-3f, "triangles wind counter-clockwise");
            area += cross * 0.5f;
        }
        return area;
    }

    /// <summary>
    /// Goes through the indices, so a vertex that no triangle uses does not widen the result. An
    /// empty mesh would leave min above max.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(UiMesh mesh)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var i in mesh.Indices)
        {
            min = Vector2.Min(min, mesh.Vertices[(int)i].Position);
            max = Vector2.Max(max, mesh.Vertices[(int)i].Position);
        }
        return (min, max);
    }

    /// <summary>
    /// With y upwards, a horizontal fill of 0.25 covers 50 of 200 pixels, from the left for origin
    /// 0 and from the right for origin 1. Radial origins 0, 1 and 2 start at the bottom, right and
    /// top and run clockwise by default, so origin 2 at 0.25 gives the upper right quarter.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 440f, 910f, 490f, 1010f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 590f, 910f, 640f, 1010f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 440f, 910f, 640f, 960f)]
    [InlineData(FillMethod.Vertical, 1, 0.5f, 440f, 960f, 640f, 1010f)]
    [InlineData(FillMethod.Radial360, 2, 0.25f, 540f, 960f, 640f, 1010f)]
    [InlineData(FillMethod.Radial360, 0, 0.25f, 440f, 910f, 540f, 960f)]
    [InlineData(FillMethod.Radial360, 1, 0.5f, 440f, 910f, 640f, 960f)]
    [InlineData(FillMethod.Radial360, 3, 1f, 440f, 910f, 640f, 1010f)]
    public void Filled_images_cover_the_filled_share(FillMethod method, int origin, float amount, float minX, float minY, float maxX, float maxY)
    {
        using var host = UiFixture.Host();
        var mesh = Draw(host, i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = method;
            i.FillOrigin = origin;
            i.FillAmount = amount;
        });
        var (min, max) = Bounds(mesh);
        Assert.Equal(new Vector2(minX, minY), min);
        Assert.Equal(new Vector2(maxX, maxY), max);
        Assert.Equal(200f * 100f * amount, Area(mesh), 0);
    }

    /// <summary>
    /// The angle is taken in a square that is then stretched to the image. An amount of 0.6
    /// anticlockwise is 216 degrees, 36 past the bottom, and meets the lower edge at 540 + 100 *
    /// tan 36 = 612.7. An eighth is 45 degrees and ends exactly in a corner.
    /// </summary>
    [Theory]
    [InlineData(0.125f, true, 540f, 960f, 640f, 1010f)]
    [InlineData(0.125f, false, 440f, 960f, 540f, 1010f)]
    [InlineData(0.75f, true, 440f, 910f, 640f, 1010f)]
    [InlineData(0.6f, false, 440f, 910f, 612.7f, 1010f)]
    public void Radial_fill_sweeps_from_the_top_in_its_direction(float amount, bool clockwise, float minX, float minY, float maxX, float maxY)
    {
        using var host = UiFixture.Host();
        var mesh = Draw(host, i =>
        {
            i.Type = ImageType.Filled;
            i.FillMethod = FillMethod.Radial360;
            i.FillOrigin = 2;
            i.FillClockwise = clockwise;
            i.FillAmount = amount;
        });
        var (min, max) = Bounds(mesh);
        Assert.Equal(minX, min.X, 0.1f);
        Assert.Equal(minY, min.Y, 0.1f);
        Assert.Equal(maxX, max.X, 0.1f);
        Assert.Equal(maxY, max.Y, 0.1f);
        // The sweep is even in angle, so the area matches the amount at whole eighths.
        if (MathF.Abs(amount * 8f - MathF.Round(amount * 8f)) < 1e-4f) Assert.Equal(20000f * amount, Area(mesh), 0);
        else Assert.InRange(Area(mesh), 20000f * amount * 0.95f, 20000f * amount);
    }

    [Fact]
    public void Empty_fill_and_transparent_images_draw_nothing()
    {
        using var host = UiFixture.Host();
        var mesh = Draw(host, i =>
        {
            i.Type = ImageType.Filled;
            i.FillAmount = 0f;
        });
        Assert.Equal(0, mesh.VertexCount);
        // Draw loads the scene again on the same host, so this image starts without the empty fill
        // set above.
        var transparent = Draw(host, i => i.Color = Color.Clear);
        Assert.Equal(0, transparent.VertexCount);
    }

    [Fact]
    public void Sliced_images_keep_their_corners_and_group_alpha_fades_them()
    {
        using var host = UiFixture.Host();
        var mesh = Draw(host, i =>
        {
            i.Sprite = UiSprites.RoundedRect;
            i.Type = ImageType.Sliced;
            i.Color = new Color(1, 0, 0, 1);
            i.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        });
        // Three columns by three rows, four vertices for each piece.
        Assert.Equal(9 * 4, mesh.VertexCount);
        var batch = Assert.Single(mesh.Batches.ToArray());
        Assert.Same(UiSprites.RoundedRect.Texture, batch.Texture);
        var border = UiSprites.RoundedRect.Border.X;
        // The first piece is the lower-left corner at its pixel size.
        Assert.Equal(new Vector2(440, 910), mesh.Vertices[0].Position);
        // Vertex 2 is the corner diagonally opposite vertex 0. Border.X serves for both axes, so
        // this relies on a sprite with equal borders.
        Assert.Equal(new Vector2(440 + border, 910 + border), mesh.Vertices[2].Position);
        // The group's 0.5 multiplies only the alpha; the red stays at 1.
        Assert.Equal(new Vector4(1, 0, 0, 0.5f), mesh.Vertices[0].Color);
        Assert.Equal(200f * 100f, Area(mesh), 0);
    }
}
