/*
 * Checks how anchors, pivot, size, scale and canvas mode turn into rectangles on the screen or in
 * the world. Most tests build a small hierarchy while the scene loads, step the host so the canvas
 * takes its scale from the screen size, and compare ScreenRect with values worked out by hand.
 * Screen canvases use a 1080 x 1920 reference, so at that screen size a canvas unit is one pixel.
 * Coordinates start at the lower left with y upwards.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    // The parent is 400 x 200 centred on a 1080 x 1920 screen: it spans (340, 860)-(740, 1060).
    [Theory]
    [InlineData("centre", 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 490f, 935f, 100f, 50f)]
    [InlineData("bottom-left corner", 0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 350f, 880f, 100f, 50f)]
    [InlineData("top-right corner", 1f, 1f, 1f, 1f, 1f, 1f, -10f, -10f, 100f, 50f, 630f, 1000f, 100f, 50f)]
    [InlineData("full stretch with margins", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 350f, 880f, 380f, 160f)]
    [InlineData("horizontal stretch, bottom pivot", 0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 5f, 0f, 30f, 340f, 965f, 400f, 30f)]
    [InlineData("stretch, top-left pivot, offset", 0f, 0f, 1f, 1f, 0f, 1f, 10f, -10f, -20f, -20f, 350f, 870f, 380f, 180f)]
    [InlineData("vertical stretch on the right edge", 1f, 0f, 1f, 1f, 1f, 0.5f, 0f, 0f, 60f, 0f, 680f, 860f, 60f, 200f)]
    [InlineData("margins wider than the parent", 0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -500f, -20f, 540f, 870f, 0f, 180f)]
    public void Anchors_pivot_and_size_place_the_rectangle(string name, float aMinX, float aMinY, float aMaxX, float aMaxY,
        float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY, float ex, float ey, float ew, float eh)
    {
        // The name only labels the case in the test output.
        _ = name;
        using var host = UiFixture.Host();
        RectTransform? child = null;
        host.LoadScene("T", _ =>
        {
            var canvas = UiFixture.Canvas();
            var parent = UiFixture.Centered(canvas, "Parent", Vector2.Zero, new Vector2(400, 200));
            // The size is the anchor span plus the size offset: a full stretch with -20 gives 400
            // - 20 = 380. The pivot then sits at the same fraction of the anchor span plus the
            // position, so a top-left pivot moved by (10, -10) lands at (350, 1050). Where the
            // margins exceed the parent, 400 - 500 is held at 0 and the rectangle collapses onto x
            // = 540.
            child = UiFixture.Rect(parent, "Child", new(aMinX, aMinY), new(aMaxX, aMaxY), new(pivotX, pivotY), new(posX, posY), new(sizeX, sizeY));
        });
        host.Step();
        UiFixture.AssertRect(new Rect(ex, ey, ew, eh), child!.ScreenRect);
        // Size is in canvas units and matches the pixels only because the scale is 1 here.
        Assert.Equal(new Vector2(ew, eh), child.Size);
    }

    [Fact]
    public void Scale_and_rotation_turn_the_rectangle_about_its_pivot()
    {
        using var host = UiFixture.Host();
        RectTransform? child = null;
        host.LoadScene("T", _ =>
        {
            var canvas = UiFixture.Canvas();
            child = UiFixture.Rect(canvas, "Child", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 100), new(100, 50));
            child.Transform.LocalScale = new Vector3(2, 2, 1);
        });
        host.Step();
        // The pivot is the lower-left corner, so doubling the scale leaves (100, 100) in place and
        // grows the rectangle up and to the right.
        UiFixture.AssertRect(new Rect(100, 100, 200, 100), child!.ScreenRect);
        child.Transform.LocalScale = Vector3.One;
        child.Transform.LocalRotation = Rotation.Euler(0, 0, 90);
        // A quarter turn counter-clockwise about the lower-left pivot puts the rectangle to its left.
        UiFixture.AssertRect(new Rect(50, 100, 50, 100), child.ScreenRect, 0.05f);
    }

    /// <summary>
    /// Match 0 uses the width ratio, 1 the height ratio, and values between blend them
    /// geometrically. At 1920 x 1080 the ratios are 1.7778 and 0.5625, and their geometric mean is
    /// exactly 1, where a plain average would give about 1.17.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1440, 2560, 0f, 1.3333334f)]
    [InlineData(1920, 1080, 0f, 1.7777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    [InlineData(1280, 720, 0.5f, 0.6666667f)]
    public void Screen_canvas_scales_from_the_reference_resolution(int width, int height, float match, float expectedScale)
    {
        using var host = UiFixture.Host(width, height);
        Canvas? canvas = null;
        host.LoadScene("T", _ =>
        {
            canvas = UiFixture.Canvas();
            canvas.MatchWidthOrHeight = match;
        });
        host.Step();
        Assert.Equal(expectedScale, canvas!.ScaleFactor, 4);
        var size = canvas.RectTransform.Size;
        // The canvas grows in units as the scale shrinks, so size times scale is again the screen
        // in pixels.
        Assert.Equal(width / expectedScale, size.X, 2);
        Assert.Equal(height / expectedScale, size.Y, 2);
        UiFixture.AssertRect(new Rect(0, 0, width, height), canvas.RectTransform.ScreenRect, 0.05f);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios and Shrink the larger. For 1280 x 720 these are
    /// 0.375 and 1.1852.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, CanvasScaleMode.Expand, 0.375f)]
    [InlineData(540, 960, CanvasScaleMode.Expand, 0.5f)]
    [InlineData(1080, 2400, CanvasScaleMode.Expand, 1f)]
    [InlineData(1280, 720, CanvasScaleMode.Shrink, 1.1851852f)]
    public void Expand_fits_the_reference_rectangle_and_shrink_covers_the_screen(int width, int height, CanvasScaleMode mode, float expected)
    {
        using var host = UiFixture.Host(width, height);
        Canvas? canvas = null;
        host.LoadScene("T", _ =>
        {
            canvas = UiFixture.Canvas();
            canvas.ScaleMode = mode;
        });
        host.Step();
        Assert.Equal(expected, canvas!.ScaleFactor, 4);
        var size = canvas.RectTransform.Size;
        // Expand never leaves the canvas smaller than the reference: 1280 x 720 becomes about 3413
        // x 1920 units. Shrink never leaves it larger: the same screen becomes 1080 x 607.5.
        if (mode == CanvasScaleMode.Expand) Assert.True(size.X >= 1080 - 0.01f && size.Y >= 1920 - 0.01f);
        else Assert.True(size.X <= 1080 + 0.01f && size.Y <= 1920 + 0.01f);
    }

    [Fact]
    public void Corner_widgets_stay_in_their_corners_when_the_screen_turns_landscape()
    {
        using var host = UiFixture.Host();
        RectTransform? topRight = null;
        RectTransform? bottomCentre = null;
        host.LoadScene("T", _ =>
        {
            var canvas = UiFixture.Canvas();
            topRight = UiFixture.Rect(canvas, "TopRight", Vector2.One, Vector2.One, Vector2.One, new(-20, -20), new(200, 100));
            bottomCentre = UiFixture.Rect(canvas, "Bottom", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 40), new(300, 80));
        });
        host.Step();
        UiFixture.AssertRect(new Rect(860, 1800, 200, 100), topRight!.ScreenRect);
        // The screen changes under a scene already laid out; the next step must rescale the canvas
        // without rebuilding the widgets.
        host.SetScreenSize(1280, 720);
        host.Step();
        // The geometric mean of 1280 / 1080 and 720 / 1920. Margins and sizes shrink by it, while
        // the anchors keep to the new edges.
        var s = 0.6666667f;
        var r = topRight.ScreenRect;
        Assert.Equal(1280 - 20 * s, r.X + r.Width, 1);
        Assert.Equal(720 - 20 * s, r.Y + r.Height, 1);
        Assert.Equal(200 * s, r.Width, 1);
        var b = bottomCentre!.ScreenRect;
        Assert.Equal(640, b.Center.X, 1);
        Assert.Equal(40 * s, b.Y, 1);
    }

    [Fact]
    public void Canvas_units_and_world_corners_follow_the_canvas_kind()
    {
        using var host = UiFixture.Host(540, 960);
        RectTransform? screenChild = null;
        RectTransform? worldChild = null;
        Image? bare = null;
        host.LoadScene("T", _ =>
        {
            var screen = UiFixture.Canvas("Screen");
            screenChild = UiFixture.Rect(screen, "A", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(100, 200), new(300, 100));
            var world = UiFixture.Canvas("World");
            world.RenderMode = CanvasRenderMode.WorldSpace;
            world.RectTransform.SizeDelta = new Vector2(200, 100);
            world.Transform.Position = new Vector3(0, 3, 0);
            world.Transform.LocalScale = new Vector3(0.01f);
            worldChild = UiFixture.Rect(world, "B", Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new(50, 50));
            // A plain object under the canvas gets no RectTransform here; adding the Image has to
            // supply one and register the image with the canvas.
            var plain = new GameObject("Plain");
            plain.Transform.SetParent(screen.Transform, false);
            bare = plain.AddComponent<Image>();
        });
        host.Step();
        UiFixture.AssertRect(new Rect(100, 200, 300, 100), screenChild!.CanvasRect);
        // The 540 x 960 screen is half the reference, so canvas units are halved in pixels.
        UiFixture.AssertRect(new Rect(50, 100, 150, 50), screenChild.ScreenRect);
        // CanvasRect is measured from the canvas's lower-left corner, for a world canvas too.
        UiFixture.AssertRect(new Rect(0, 0, 50, 50), worldChild!.CanvasRect);
        Span<Vector3> corners = stackalloc Vector3[4];
        worldChild.GetWorldCorners(corners);
        // The 200 x 100 canvas at scale 0.01 is 2 x 1 world units around (0, 3), so its lower-left
        // corner is (-1, 2.5). Corner 2 is diagonally opposite corner 0, another 0.5 along.
        Assert.Equal(-1f, corners[0].X, 4);
        Assert.Equal(2.5f, corners[0].Y, 4);
        Assert.Equal(-0.5f, corners[2].X, 4);
        Assert.NotNull(bare!.GetComponent<RectTransform>());
        Assert.Contains(bare, bare.Canvas!.DrawOrder);
    }

    [Fact]
    public void World_canvas_maps_its_units_through_the_object_transform()
    {
        using var host = UiFixture.Host();
        Image? image = null;
        host.LoadScene("T", _ =>
        {
            var canvas = UiFixture.Canvas("World");
            canvas.RenderMode = CanvasRenderMode.WorldSpace;
            canvas.RectTransform.SizeDelta = new Vector2(200, 100);
            canvas.Transform.Position = new Vector3(5, 2, 0);
            canvas.Transform.LocalScale = new Vector3(0.01f);
            image = UiFixture.Image(canvas, "Bar", Vector2.Zero, new Vector2(100, 20));
        });
        host.Step();
        var world = UiDrawList.Current.World;
        // A world canvas must add nothing to the screen mesh.
        Assert.Empty(UiDrawList.Current.Screen.Batches.ToArray());
        var batch = Assert.Single(world.Batches.ToArray());
        var corner = world.Vertices[0].Position;
        // World vertices stay in canvas units around the canvas centre, unlike CanvasRect; the
        // batch matrix carries them into the world.
        Assert.Equal(new Vector2(-50, -10), corner);
        var inWorld = Vector3.Transform(new Vector3(corner, 0), batch.World);
        // 5 - 50 * 0.01 = 4.5, and 2 - 10 * 0.01 = 1.9.
        Assert.Equal(4.5f, inWorld.X, 4);
        Assert.Equal(1.9f, inWorld.Y, 4);
        // A screen point, even the middle of the screen, must not hit an image on a world canvas.
        Assert.False(image!.Raycast(new Vector2(540, 960)));
    }
}
