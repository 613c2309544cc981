/*
 * Checks the outline of each particle glyph by drawing one large red particle on black and
 * sampling a single point of it. Each case gives a point in the particle's own square and whether
 * the glyph covers it; (-0.45, 0.3), for instance, is inside the disc but outside the Z. The point
 * is scaled by the particle's real size, projected by the camera and looked up in the captured
 * frame.
 */
using System.Numerics;

namespace Engine.Desktop.Tests.Rendering;

[Collection("GL")]
public sealed class ParticleGlyphTests
{
    // One big red particle facing the camera; points are in the particle's own square, -1..1 on each axis.
    [Theory]
    [InlineData(ParticleGlyph.Disc, -0.45f, 0.3f, true)]
    [InlineData(ParticleGlyph.Heart, 0.45f, 0.5f, true)]
    [InlineData(ParticleGlyph.Heart, 0f, 0.85f, false)]
    [InlineData(ParticleGlyph.Heart, -0.85f, -0.6f, false)]
    [InlineData(ParticleGlyph.Z, 0f, 0f, true)]
    [InlineData(ParticleGlyph.Z, -0.45f, 0.3f, false)]
    [InlineData(ParticleGlyph.Drop, 0f, -0.3f, true)]
    [InlineData(ParticleGlyph.Drop, -0.5f, 0.6f, false)]
    [InlineData(ParticleGlyph.Note, 0f, 0.3f, true)]
    [InlineData(ParticleGlyph.Note, -0.5f, 0.4f, false)]
    public void A_particle_is_drawn_in_its_glyph(ParticleGlyph glyph, float x, float y, bool filled)
    {
        using var host = TestWindow.Open(200, 200);
        ParticleSystem? effect = null;
        host.Engine.LoadScene("Glyph", _ =>
        {
            var main = new GameObject("Main") { Tag = "MainCamera" };
            main.Transform.Position = new Vector3(0, 0, -5);
            var camera = main.AddComponent<Camera>();
            camera.ClearFlags = CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
            effect = new GameObject("Effect").AddComponent<ParticleSystem>();
            effect.Glyph = glyph;
            effect.Shape = ParticleShape.Sphere;
            // With no radius and no speed the particle stays at the origin, the point around which
            // the probe is laid out.
            effect.ShapeRadius = 0f;
            effect.StartSpeed = 0f;
            effect.StartLifetime = 100f;
            effect.StartSize = 4f;
            effect.EndSizeFactor = 1f;
            effect.StartColor = Color.Red;
            effect.EndColor = Color.Red;
            effect.RateOverTime = 0f;
            effect.BurstCount = 1;
            effect.Play();
        });
        host.RunFrame();
        host.RunFrame();
        host.Draw();
        var (pixels, w, h) = host.CaptureFrame();
        // The spawned size varies by a fifth either way; the probe scales with the particle actually drawn.
        var half = effect!.SizeAt(effect.Particles[0]) * 0.5f;
        // A particle of size 4 has a half size of 2, so the point (0.45, 0.5) is probed at (0.9,
        // 1.0) in the world.
        var s = Camera.Main!.WorldToScreenPoint(new Vector3(x * half, y * half, 0f));
        var colour = Picture.FromRows(pixels, w, h).At(new Vector2(s.X, s.Y), 1);
        // The gap between 0.15 and 0.7 makes a half-covered edge fail whichever result is
        // expected.
        Assert.True(filled ? colour.X > 0.7f : colour.X < 0.15f, $"{glyph} at ({x}, {y}): {colour}");
    }
}
