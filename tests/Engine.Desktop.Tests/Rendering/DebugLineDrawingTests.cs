/*
 * Draws two debug lines behind a blue wall, one with depth testing and one without, and reads the
 * captured picture to see which one the wall hides. The sample points come from projecting the
 * lines' own world points through the main camera, so they follow the view rather than fixed
 * pixels.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed class DebugLineDrawingTests
{
    [Fact]
    public void LinesOnTopShowThroughGeometryAndTestedOnesHideBehindIt()
    {
        using var host = TestWindow.Open(200, 200);
        host.Engine.LoadScene("Lines", _ =>
        {
            var main = new GameObject("Main") { Tag = "MainCamera" };
            main.Transform.Position = new Vector3(0, 0, -5);
            var camera = main.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            var wall = new GameObject("Wall");
            // The wall reaches from x = -0.5 to 0.5 while the lines run from -3 to 3, which leaves
            // x = 2 clear of it.
            wall.Transform.LocalScale = new Vector3(1, 10, 1);
            wall.AddComponent<MeshFilter>();
            wall.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Color = Color.Blue };
        });
        host.RunFrame();
        // Both lines cross behind the wall (z = 2); only the untested one shows there.
        DebugDraw.Line(new Vector3(-3, 0.5f, 2), new Vector3(3, 0.5f, 2), Color.Red, duration: 1f, depthTest: false);
        DebugDraw.Line(new Vector3(-3, -0.5f, 2), new Vector3(3, -0.5f, 2), Color.Green, duration: 1f);
        host.RunFrame();
        host.Draw();
        var (pixels, w, h) = host.CaptureFrame();
        var picture = Picture.FromRows(pixels, w, h);
        var camera = Camera.Main!;
        Vector2 At(Vector3 p) { var s = camera.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        // Lines are one pixel wide: a 3 × 3 average over one holds a third of its colour.
        Assert.True(picture.At(At(new Vector3(0, 0.5f, 2)), 1).X > 0.25f, "the untested line should cross the wall");
        // Radius 0 reads a single pixel, and strong blue there means no green line was drawn over
        // the wall.
        Assert.True(picture.At(At(new Vector3(0, -0.5f, 2)), 0).Z > 0.8f, "the tested line should hide behind the wall");
        Assert.True(picture.At(At(new Vector3(2f, -0.5f, 2)), 1).Y > 0.25f, "the tested line should show beside the wall");
    }
}
