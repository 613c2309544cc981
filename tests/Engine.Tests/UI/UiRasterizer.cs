/*
 * Turns a UiMesh into an array of float colours without a graphics device. Draw walks the batches
 * and hands each index triple to Triangle, which finds the covered pixels, mixes the vertex
 * colours, multiplies by the sampled texture and blends over what is there. Results build up in
 * Pixels across Draw calls, so the order of calls matters as it does on screen. At reads one pixel
 * back, and SavePng writes the whole picture for a person to look at.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

/// <summary>Draws a UI mesh on the CPU the way the renderer does (straight alpha blending, scissor), to check pictures headless.</summary>
internal sealed class UiRasterizer
{
    public UiRasterizer(int width, int height, Color background)
    {
        Width = width;
        Height = height;
        Pixels = new Vector4[width * height];
        Array.Fill(Pixels, background.ToVector4());
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Rows from the bottom up, like the screen's pixel coordinates.</summary>
    public Vector4[] Pixels { get; }

    /// <summary>
    /// There is no check of x against the width: x = Width reads the first pixel of the row above.
    /// </summary>
    public Color At(int x, int y) => Color.FromVector4(Pixels[y * Width + x]);

    public void Draw(UiMesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        // Batches and triangles are drawn in mesh order, because blending lets later ones cover
        // earlier ones.
        foreach (var batch in mesh.Batches)
        {
            for (var i = batch.IndexStart; i < batch.IndexStart + batch.IndexCount; i += 3)
                Triangle(v[(int)idx[i]], v[(int)idx[i + 1]], v[(int)idx[i + 2]], batch);
        }
    }

    private void Triangle(UiVertex a, UiVertex b, UiVertex c, UiDrawBatch batch)
    {
        var min = Vector2.Min(a.Position, Vector2.Min(b.Position, c.Position));
        var max = Vector2.Max(a.Position, Vector2.Max(b.Position, c.Position));
        if (batch.HasClip)
        {
            // The clip only narrows the box of pixels to visit; each pixel is still tested against
            // the triangle itself.
            min = Vector2.Max(min, batch.Clip.Min);
            max = Vector2.Min(max, batch.Clip.Max);
        }
        var x0 = Math.Max(0, (int)MathF.Floor(min.X));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y));
        var x1 = Math.Min(Width - 1, (int)MathF.Ceiling(max.X));
        var y1 = Math.Min(Height - 1, (int)MathF.Ceiling(max.Y));
        // Twice the signed area. Dividing by it cancels the sign, so both winding orders are
        // filled: (0,0), (2,0), (0,2) gives 4 and the reverse order -4.
        var area = Edge(a.Position, b.Position, c.Position);
        // A triangle with no area covers nothing and would make the divisions below blow up.
        if (MathF.Abs(area) < 1e-6f) return;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                // A hair off the centre, so pixels on a shared diagonal are not blended twice.
                var p = new Vector2(x + 0.5013f, y + 0.5007f);
                // Weights of the three corners, adding up to 1. In the triangle (0,0), (2,0),
                // (0,2) the point (0.5, 0.5) gets 2/4, 1/4 and 1/4. A negative weight means the
                // point lies outside.
                var w0 = Edge(b.Position, c.Position, p) / area;
                var w1 = Edge(c.Position, a.Position, p) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0) continue;
                var uv = a.Uv * w0 + b.Uv * w1 + c.Uv * w2;
                var color = (a.Color * w0 + b.Color * w1 + c.Color * w2) * Sample(batch.Texture, uv);
                ref var dst = ref Pixels[y * Width + x];
                var alpha = color.W;
                // Colour is weighted by its own alpha here, so it must not come in already
                // multiplied. White at alpha 0.25 over opaque black gives 0.25 grey, and alpha
                // 0.25 + 1 * 0.75 = 1.
                dst = new Vector4(new Vector3(color.X, color.Y, color.Z) * alpha + new Vector3(dst.X, dst.Y, dst.Z) * (1 - alpha), alpha + dst.W * (1 - alpha));
            }
        }
    }

    private static float Edge(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    private static Vector4 Sample(ITextureSource? texture, Vector2 uv)
    {
        // White leaves the vertex colour unchanged, which is how untextured batches draw.
        if (texture is null) return Vector4.One;
        // Texel centres lie at half positions, hence the 0.5. With a width of 4, u = 0.5 gives
        // 1.5, an even mix of texels 1 and 2; u = 0 gives -0.5 and is held at texel 0.
        var fx = Math.Clamp(uv.X * texture.Width - 0.5f, 0, texture.Width - 1);
        var fy = Math.Clamp(uv.Y * texture.Height - 0.5f, 0, texture.Height - 1);
        var ix = (int)fx;
        var iy = (int)fy;
        var tx = fx - ix;
        var ty = fy - iy;
        // At the last column or row the neighbour is the texel itself, so nothing is read past the
        // edge.
        var jx = Math.Min(ix + 1, texture.Width - 1);
        var jy = Math.Min(iy + 1, texture.Height - 1);
        var p = texture.Pixels;
        var w = texture.Width;
        return Vector4.Lerp(Vector4.Lerp(Px(p, w, ix, iy), Px(p, w, jx, iy), tx), Vector4.Lerp(Px(p, w, ix, jy), Px(p, w, jx, jy), tx), ty);
    }

    private static Vector4 Px(ReadOnlySpan<byte> p, int width, int x, int y)
    {
        var i = (y * width + x) * 4;
        return new Vector4(p[i], p[i + 1], p[i + 2], p[i + 3]) / 255f;
    }

    /// <summary>Writes a PNG (top row first, as image files are).</summary>
    public void SavePng(string path)
    {
        var bytes = new byte[Width * Height * 4];
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                // Pixels starts with the bottom row and the file with the top one: at height 3,
                // file row 0 comes from row 2.
                var c = Pixels[(Height - 1 - y) * Width + x];
                var i = (y * Width + x) * 4;
                bytes[i] = (byte)(Math.Clamp(c.X, 0, 1) * 255);
                bytes[i + 1] = (byte)(Math.Clamp(c.Y, 0, 1) * 255);
                bytes[i + 2] = (byte)(Math.Clamp(c.Z, 0, 1) * 255);
                // The file is always opaque, so an image viewer does not blend the picture a
                // second time.
                bytes[i + 3] = 255;
            }
        }
        using var stream = File.Create(path);
        new StbImageWriteSharp.ImageWriter().WritePng(bytes, Width, Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
    }
}
