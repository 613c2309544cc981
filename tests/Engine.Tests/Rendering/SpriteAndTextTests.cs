/*
 * Checks world-space text, sprites and sprite masks in a running test engine. The first test
 * follows the glyph layout of a WorldText through changes of text and position. The second places
 * all three components on one object and watches them enter and leave the lists of
 * RenderWorld.Current as that object is switched on and off.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class SpriteAndTextTests
{
    [Fact]
    public void WorldTextLaysOutAroundItsObjectAndAgainOnlyWhenChanged()
    {
        using var host = TestEngine.Start();
        WorldText? text = null;
        host.LoadScene("T", _ =>
        {
            text = new GameObject("Label").AddComponent<WorldText>();
            text.Text = "Hello";
            text.FontSize = 0.5f;
        });
        var glyphs = text!.Glyphs;
        Assert.Equal(5, glyphs.Count);
        var min = new Vector2(glyphs.Min(g => g.Min.X), glyphs.Min(g => g.Min.Y));
        var max = new Vector2(glyphs.Max(g => g.Max.X), glyphs.Max(g => g.Max.Y));
        // Text centred on its object has left and right edges that mirror each other, so their sum
        // is close to zero.
        Assert.True(MathF.Abs(min.X + max.X) < 0.1f, $"not centred across: {min}..{max}");
        Assert.True(max.Y - min.Y < 0.6f && max.Y - min.Y > 0.2f, $"height {max.Y - min.Y} for a 0.5 em");
        // Asking again without a change must return the very same list, which shows that the
        // layout is cached.
        Assert.Same(glyphs, text.Glyphs);
        text.Text = "Hello <color=#FF0000FF>you</color>";
        // Five letters plus three: neither the space nor the colour tags produce a glyph.
        Assert.Equal(8, text.Glyphs.Count);
        Assert.Contains(text.Glyphs, g => g.Tagged && g.Color == Color.Red);
        text.Transform.Position = new Vector3(10, 0, 0);
        // Bounds are in world space, so they follow the transform even though the text did not
        // change.
        Assert.True(text.Bounds.Center.X > 9.5f);
    }

    [Fact]
    public void SpritesMasksAndTextsJoinTheRenderWorldWhileSwitchedOn()
    {
        using var host = TestEngine.Start();
        SpriteRenderer? sprite = null;
        SpriteMask? mask = null;
        host.LoadScene("S", _ =>
        {
            var go = new GameObject("Slot");
            go.Transform.EulerAngles = new Vector3(90, 0, 0);
            sprite = go.AddComponent<SpriteRenderer>();
            sprite.Size = new Vector2(2, 3);
            mask = go.AddComponent<SpriteMask>();
            mask.Size = new Vector2(2, 1);
            go.AddComponent<WorldText>().Text = "5";
        });
        var world = RenderWorld.Current;
        Assert.Equal([sprite!], world.Sprites);
        Assert.Equal([mask!], world.Masks);
        Assert.Single(world.Texts);
        // Lying flat: the sprite's height runs along the world's z axis.
        Assert.True(Vector3.Distance(new Vector3(2, 0, 3), sprite!.Bounds.Size) < 1e-4f, $"{sprite.Bounds.Size}");
        // The mask is 2 by 1, so it reaches 1 along x and, lying flat, 0.5 along z: 0.4 is inside
        // and 0.6 is outside.
        Assert.True(mask!.Contains(new Vector3(0.9f, 0, 0.4f)));
        Assert.False(mask.Contains(new Vector3(0, 0, 0.6f)));
        // No sprite was assigned, so the renderer shows its default.
        Assert.Equal("White", sprite.Sprite.Name);
        // Switching off the object empties the three lists at once, with no frame stepped in
        // between.
        sprite.GameObject.SetActive(false);
        Assert.Empty(world.Sprites);
        Assert.Empty(world.Masks);
        Assert.Empty(world.Texts);
    }
}
