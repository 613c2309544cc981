/*
 * Draws a green world-space label and a red quad on the same line of sight and reads the colour at
 * the centre of the picture. One case puts a transparent quad behind the label, the other an
 * opaque quad in front, so the centre tells which of the two was drawn on top.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed class WorldCanvasOrderTests
{
    // A painted decal (a transparent mesh) behind a world label must not cover it; a solid wall in front still does.
    [Theory]
    [InlineData(2f, true, true)]
    [InlineData(-2f, false, false)]
    public void A_world_label_shows_over_transparent_meshes_and_hides_behind_solid_ones(float quadZ, bool transparent, bool labelShows)
    {
        using var host = TestWindow.Open(200, 200);
        host.Engine.LoadScene("Order", _ =>
        {
            var main = new GameObject("Main") { Tag = "MainCamera" };
            // From z = -5 the camera sees the label at z = 0, so a quad at 2 lies behind the label
            // and one at -2 in front of it.
            main.Transform.Position = new Vector3(0, 0, -5);
            var camera = main.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;

            var decal = new GameObject("Decal");
            decal.Transform.Position = new Vector3(0, 0, quadZ);
            decal.Transform.LocalScale = new Vector3(3, 3, 1);
            decal.AddComponent<MeshFilter>().Primitive = PrimitiveType.Quad;
            decal.AddComponent<MeshRenderer>().SharedMaterial = new Material("Unlit") { Color = Color.Red, RenderQueue = transparent ? Material.TransparentQueue : Material.OpaqueQueue };

            var label = new GameObject("Label");
            label.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
            label.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
            // Scales 100 canvas units down to 1 world unit. The quad is 3 units wide, so it
            // overlaps the whole label and the centre pixel falls on both.
            label.Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
            label.AddComponent<Image>().Color = Color.Green;
        });
        host.RunFrame();
        host.RunFrame();
        host.Draw();
        var (pixels, w, h) = host.CaptureFrame();
        var centre = Picture.FromRows(pixels, w, h).At(new Vector2(w / 2f, h / 2f));
        Assert.True(labelShows ? centre.Y > 0.8f && centre.X < 0.2f : centre.X > 0.8f, $"centre colour {centre}");
    }
}
