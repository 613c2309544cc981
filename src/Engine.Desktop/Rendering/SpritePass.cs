/*
 * Turns the visible sprites and texts of a world into one stream of world-space quads and draws it
 * in as few batches as their order allows. Draw runs the steps in a fixed sequence: Collect culls
 * and sorts into the draw list, Build walks that list to fill the vertex array and the batches,
 * Upload sends the vertices, and the batches are then drawn in turn. When a batch asks for
 * masking, WriteMasks first appends the mask quads to the same array and marks the stencil. The
 * lists, vertices and batches are fields reused from call to call, so a call must finish before
 * the next begins.
 */
using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// Draws world sprites and world texts after the opaque scene: by sorting order, then back to
/// front, blended, depth-tested without writing depth. Sprite masks go into the stencil buffer
/// first; each item then draws everywhere, only inside, or only outside them.
/// </summary>
public sealed unsafe class SpritePass : IDisposable
{
    /// <summary>
    /// Start and Count are in vertices, four to a quad; Draw divides by 4, so Start 8 and Count 12
    /// mean three quads from quad 2.
    /// </summary>
    private readonly record struct Batch(int Start, int Count, uint Texture, SpriteMaskInteraction Mask);

    private readonly GL _gl;
    private readonly SourceTextures _textures;
    private readonly ShaderProgram _program;
    private readonly WorldQuadBuffer _quads;
    /// <summary>
    /// RendererIndex tells the two kinds apart: sprite i is stored as i, text i as -1 - i. Text 2
    /// becomes -3, and Build gets back -1 - (-3) = 2.
    /// </summary>
    private readonly DrawList _order = new();
    private readonly Plane[] _planes = new Plane[6];
    private readonly List<Batch> _batches = new(64);
    private WorldVertex[] _vertices = new WorldVertex[1024];
    private int _vertexCount;
    private IReadOnlyList<SpriteRenderer> _sprites = [];
    private IReadOnlyList<WorldText> _texts = [];

    public SpritePass(GL gl, SourceTextures textures, string? shaderDirectory = null)
    {
        _gl = gl;
        _textures = textures;
        _program = ShaderFiles.Load(gl, shaderDirectory, "Sprites", vertexName: "WorldQuad");
        _quads = new WorldQuadBuffer(gl);
    }

    /// <summary>Sprites and texts drawn in the last call.</summary>
    public int ItemsDrawn { get; private set; }

    /// <summary>Draws the world's sprites and texts seen by the camera.</summary>
    public void Draw(RenderWorld world, Camera camera, Matrix4x4 viewProjection)
    {
        GeometryUtility.CalculateFrustumPlanes(viewProjection, _planes);
        ReadOnlySpan<Plane> planes = _planes;
        _sprites = world.Sprites;
        _texts = world.Texts;
        Collect(camera, planes);
        ItemsDrawn = _order.Count;
        // Leaves before any GL state is touched when nothing is visible.
        if (_order.Count == 0) return;
        Build();
        Upload();
        _program.Use();
        _gl.UniformMatrix4(_program.Location("u_viewProj"), 1, false, (float*)&viewProjection);
        _gl.Uniform1(_program.Location("u_texture"), 0);
        _quads.Bind();
        // Sprites are flat and may be seen from behind or mirrored by a negative scale, so both
        // faces must draw.
        _gl.Disable(EnableCap.CullFace);
        _gl.Enable(EnableCap.Blend);
        // Alpha has its own factors so that coverage adds up: 0.5 drawn over 0.5 gives 0.5 + 0.5 ×
        // 0.5 = 0.75, where the colour factors would give 0.5.
        _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
        var masked = NeedsMasks();
        if (masked) WriteMasks(world.Masks);
        // Has to follow WriteMasks, which turns the depth test off.
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthMask(false);
        _gl.Uniform1(_program.Location("u_alphaCut"), 0.002f);
        foreach (var batch in _batches)
        {
            if (!masked || batch.Mask == SpriteMaskInteraction.None) _gl.Disable(EnableCap.StencilTest);
            else
            {
                _gl.Enable(EnableCap.StencilTest);
                // Items test the stencil without changing it, so later batches see the same masks.
                // Covered pixels hold 1 and the rest 0, hence Equal for inside and Notequal for
                // outside.
                _gl.StencilOp(StencilOp.Keep, StencilOp.Keep, StencilOp.Keep);
                _gl.StencilFunc(batch.Mask == SpriteMaskInteraction.VisibleInsideMask ? StencilFunction.Equal : StencilFunction.Notequal, 1, 0xFF);
            }
            _gl.ActiveTexture(TextureUnit.Texture0);
            _gl.BindTexture(TextureTarget.Texture2D, batch.Texture);
            _quads.DrawQuads(batch.Start / 4, batch.Count / 4);
        }
        // Puts back depth writing, culling and no blending for whatever draws next; the stencil
        // test may still be on from the last batch.
        _gl.Disable(EnableCap.StencilTest);
        _gl.DepthMask(true);
        _gl.Disable(EnableCap.Blend);
        _gl.Enable(EnableCap.CullFace);
        _gl.BindVertexArray(0);
    }

    /// <summary>
    /// Fills the draw list with items whose layer is in the camera's mask (layer 5 tests bit 32),
    /// whose alpha is above zero and whose bounds touch the frustum. Squared distance to the eye
    /// orders items just as distance does, without the root.
    /// </summary>
    private void Collect(Camera camera, ReadOnlySpan<Plane> planes)
    {
        _order.Clear();
        var mask = camera.CullingMask.Value;
        var eye = camera.Transform.Position;
        for (var i = 0; i < _sprites.Count; i++)
        {
            var s = _sprites[i];
            if ((mask & (1 << s.GameObject.Layer)) == 0 || s.Color.A <= 0f) continue;
            var b = s.Bounds;
            if (GeometryUtility.Classify(planes, b) == VolumeTest.Outside) continue;
            _order.Add(0, i, DrawList.BackToFrontKey(s.SortingOrder, Vector3.DistanceSquared(b.Center, eye)));
        }
        for (var i = 0; i < _texts.Count; i++)
        {
            var t = _texts[i];
            if ((mask & (1 << t.GameObject.Layer)) == 0 || t.Color.A <= 0f || t.Text.Length == 0) continue;
            var b = t.Bounds;
            if (GeometryUtility.Classify(planes, b) == VolumeTest.Outside) continue;
            _order.Add(0, -1 - i, DrawList.BackToFrontKey(t.SortingOrder, Vector3.DistanceSquared(b.Center, eye)));
        }
        _order.Sort();
    }

    private bool NeedsMasks()
    {
        foreach (var b in _batches) if (b.Mask != SpriteMaskInteraction.None) return true;
        return false;
    }

    /// <summary>
    /// Emits vertices in sorted order and joins an item to the previous batch when texture and mask
    /// mode match. Only neighbours are joined, since blending depends on order: textures A, B, A
    /// stay three batches.
    /// </summary>
    private void Build()
    {
        _vertexCount = 0;
        _batches.Clear();
        var items = _order.Items;
        for (var k = 0; k < _order.Count; k++)
        {
            var index = items[k].RendererIndex;
            var start = _vertexCount;
            uint texture;
            SpriteMaskInteraction maskMode;
            if (index >= 0)
            {
                var s = _sprites[index];
                texture = _textures.Get(s.Sprite.Texture);
                maskMode = s.MaskInteraction;
                EmitSprite(s);
            }
            else
            {
                var t = _texts[-1 - index];
                texture = _textures.Get(GlyphAtlas.Shared);
                maskMode = t.MaskInteraction;
                EmitText(t);
            }
            var count = _vertexCount - start;
            // An item can emit nothing, such as a text without glyphs; it must not open an empty
            // batch.
            if (count == 0) continue;
            if (_batches.Count > 0 && _batches[^1] is var last && last.Texture == texture && last.Mask == maskMode && last.Start + last.Count == start)
                _batches[^1] = last with { Count = last.Count + count };
            else
                _batches.Add(new Batch(start, count, texture, maskMode));
        }
    }

    private void EmitSprite(SpriteRenderer s)
    {
        var m = s.Transform.LocalToWorldMatrix;
        var sprite = s.Sprite;
        var color = s.Color.ToVector4();
        var size = s.Size;
        var half = size * 0.5f;
        var uvMin = sprite.UvMin;
        var uvMax = sprite.UvMax;
        // Flipping swaps the texture coordinates and leaves the corners where they are.
        if (s.FlipX) (uvMin.X, uvMax.X) = (uvMax.X, uvMin.X);
        if (s.FlipY) (uvMin.Y, uvMax.Y) = (uvMax.Y, uvMin.Y);
        var border = sprite.Border;
        if (s.DrawMode == SpriteDrawMode.Simple || border == Vector4.Zero)
        {
            Quad(m, -half, half, uvMin, uvMax, color);
            return;
        }
        // Nine-slice: borders keep their world size (pixels / pixels per unit), shrunk when the sprite is smaller.
        var ppu = sprite.PixelsPerUnit;
        // Border holds left, bottom, right and top in pixels: 16 pixels at 32 per unit give 0.5
        // world units.
        var l = border.X / ppu;
        var b = border.Y / ppu;
        var r = border.Z / ppu;
        var t = border.W / ppu;
        // Shrinks both borders of an axis by one factor so they meet instead of crossing. With l =
        // r = 0.5 and a width of 0.6, kx is 0.6 and each border becomes 0.3, leaving no middle.
        var kx = l + r > size.X && l + r > 0 ? size.X / (l + r) : 1f;
        var ky = b + t > size.Y && b + t > 0 ? size.Y / (b + t) : 1f;
        Span<float> xs = [-half.X, -half.X + l * kx, half.X - r * kx, half.X];
        Span<float> ys = [-half.Y, -half.Y + b * ky, half.Y - t * ky, half.Y];
        var uvSize = uvMax - uvMin;
        var rect = sprite.Rect;
        // Borders as shares of the sprite's rectangle: 16 of 64 pixels on each side, over
        // coordinates 0 to 1, give 0, 0.25, 0.75, 1.
        Span<float> us = [uvMin.X, uvMin.X + uvSize.X * border.X / rect.Width, uvMax.X - uvSize.X * border.Z / rect.Width, uvMax.X];
        Span<float> vs = [uvMin.Y, uvMin.Y + uvSize.Y * border.Y / rect.Height, uvMax.Y - uvSize.Y * border.W / rect.Height, uvMax.Y];
        for (var j = 0; j < 3; j++)
            for (var i = 0; i < 3; i++)
                if (xs[i + 1] > xs[i] && ys[j + 1] > ys[j])
                    Quad(m, new Vector2(xs[i], ys[j]), new Vector2(xs[i + 1], ys[j + 1]), new Vector2(us[i], vs[j]), new Vector2(us[i + 1], vs[j + 1]), color);
    }

    /// <summary>
    /// The outline is eight shifted copies of the glyphs, emitted before the face so that the face
    /// covers them. An outlined text therefore costs nine quads per glyph.
    /// </summary>
    private void EmitText(WorldText text)
    {
        var m = text.Transform.LocalToWorldMatrix;
        var glyphs = text.Glyphs;
        var atlas = GlyphAtlas.Shared;
        var color = text.Color;
        if (text.OutlineColor.A > 0f && text.OutlineWidth > 0f)
        {
            // Multiplied by the text's alpha so the outline fades along with the face.
            var o = text.OutlineColor with { A = text.OutlineColor.A * color.A };
            var d = text.OutlineWidth;
            // About 1/√2, which puts the diagonal copies at the same distance d as the straight
            // ones.
            var k = d * 0.7071f;
            Span<Vector2> offsets = [new(d, 0), new(-d, 0), new(0, d), new(0, -d), new(k, k), new(-k, k), new(k, -k), new(-k, -k)];
            foreach (var offset in offsets) Glyphs(m, glyphs, atlas, offset, o, true);
        }
        Glyphs(m, glyphs, atlas, Vector2.Zero, color, false);
    }

    private void Glyphs(Matrix4x4 m, IReadOnlyList<GlyphQuad> glyphs, GlyphAtlas atlas, Vector2 offset, Color color, bool flat)
    {
        for (var i = 0; i < glyphs.Count; i++)
        {
            var q = glyphs[i];
            var (uvMin, uvMax) = q.Uv(atlas.Width, atlas.Height);
            // Tagged glyphs keep their own colour, faded by the text's alpha (0.5 × 0.5 = 0.25);
            // the flat outline ignores tags.
            var c = flat || !q.Tagged ? color : q.Color with { A = q.Color.A * color.A };
            Quad(m, q.Min + offset, q.Max + offset, uvMin, uvMax, c.ToVector4());
        }
    }

    /// <summary>
    /// Corners are transformed to world space here, which lets items with different transforms
    /// share a batch. They run around the quad from min, and each call adds exactly four vertices,
    /// which the division by 4 relies on.
    /// </summary>
    private void Quad(Matrix4x4 m, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Vector4 color)
    {
        if (_vertexCount + 4 > _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = new WorldVertex(Vector3.Transform(new Vector3(min.X, min.Y, 0), m), uvMin, color);
        _vertices[_vertexCount++] = new WorldVertex(Vector3.Transform(new Vector3(min.X, max.Y, 0), m), new Vector2(uvMin.X, uvMax.Y), color);
        _vertices[_vertexCount++] = new WorldVertex(Vector3.Transform(new Vector3(max.X, max.Y, 0), m), uvMax, color);
        _vertices[_vertexCount++] = new WorldVertex(Vector3.Transform(new Vector3(max.X, min.Y, 0), m), new Vector2(uvMax.X, uvMin.Y), color);
    }

    /// <summary>
    /// Expects the program and quad buffer to be bound already, and leaves the depth test and depth
    /// writes off for Draw to set.
    /// </summary>
    private void WriteMasks(IReadOnlyList<SpriteMask> masks)
    {
        // Masks go after the items' vertices, drawn into the stencil only.
        var first = _vertexCount;
        var white = Vector4.One;
        for (var i = 0; i < masks.Count; i++)
        {
            var half = masks[i].Size * 0.5f;
            Quad(masks[i].Transform.LocalToWorldMatrix, -half, half, Vector2.Zero, Vector2.One, white);
        }
        var count = _vertexCount - first;
        // Sends the whole array again, since the upload in Draw came before the mask quads were
        // added.
        Upload();
        _gl.Enable(EnableCap.StencilTest);
        // Clearing obeys the stencil write mask, so all bits are opened first. The clear also runs
        // without any masks: inside-only items then vanish and outside-only items draw in full.
        _gl.StencilMask(0xFF);
        _gl.ClearStencil(0);
        _gl.Clear(ClearBufferMask.StencilBufferBit);
        if (count == 0) return;
        _gl.StencilFunc(StencilFunction.Always, 1, 0xFF);
        _gl.StencilOp(StencilOp.Keep, StencilOp.Keep, StencilOp.Replace);
        _gl.ColorMask(false, false, false, false);
        _gl.DepthMask(false);
        // Without the depth test a mask marks its pixels even where scene geometry stands in front
        // of it.
        _gl.Disable(EnableCap.DepthTest);
        _gl.ActiveTexture(TextureUnit.Texture0);
        _gl.BindTexture(TextureTarget.Texture2D, _textures.Get(null));
        _quads.DrawQuads(first / 4, count / 4);
        _gl.ColorMask(true, true, true, true);
    }

    private void Upload() => _quads.Upload(_vertices.AsSpan(0, _vertexCount));

    /// <summary>
    /// The SourceTextures was passed in and stays with the caller.
    /// </summary>
    public void Dispose()
    {
        _program.Dispose();
        _quads.Dispose();
    }
}
