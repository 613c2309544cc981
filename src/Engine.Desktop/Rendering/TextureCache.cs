using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>GPU copies of textures made in code, uploaded again when their pixels change.</summary>
public sealed unsafe class TextureCache : IDisposable
{
    private readonly GL _gl;
    private readonly Dictionary<int, (uint Handle, int Version)> _textures = [];
    private byte[] _scratch = [];
    private byte[] _mipScratch = [];

    public TextureCache(GL gl)
    {
        _gl = gl;
        White = Create(1, 1, [255, 255, 255, 255], true, false);
    }

    /// <summary>A 1 × 1 white texture for materials without one.</summary>
    public uint White { get; }

    /// <summary>The GL texture of a code-made texture, uploaded again when its version changed.</summary>
    public uint Get(Texture2D texture)
    {
        if (_textures.TryGetValue(texture.Id, out var entry) && entry.Version == texture.Version) return entry.Handle;
        var pixels = texture.Pixels;
        var size = pixels.Length * 4;
        if (_scratch.Length < size) _scratch = new byte[size];
        Color.ToRgba8(pixels, _scratch);
        if (entry.Handle != 0) _gl.DeleteTexture(entry.Handle);
        var handle = Create(texture.Width, texture.Height, _scratch.AsSpan(0, size), texture.Smooth, texture.Repeat);
        _textures[texture.Id] = (handle, texture.Version);
        return handle;
    }

    /// <summary>Uploads RGBA8 pixels as a new GL texture (mipmapped when smooth) and leaves it bound.</summary>
    public uint Create(int width, int height, ReadOnlySpan<byte> rgba, bool smooth, bool repeat)
    {
        var handle = _gl.GenTexture();
        _gl.BindTexture(TextureTarget.Texture2D, handle);
        _gl.PixelStore(PixelStoreParameter.UnpackAlignment, 1);
        Upload(0, width, height, rgba);
        SetSampling(smooth, repeat);
        if (smooth) UploadMipmaps(width, height, rgba);
        return handle;
    }

    // The levels are made here rather than by glGenerateMipmap: see MipChain.
    private void UploadMipmaps(int width, int height, ReadOnlySpan<byte> rgba)
    {
        var (w1, h1) = MipChain.SizeOf(width, height, 1);
        var half = w1 * h1 * 4;
        // Level 2 and every later even level fit in half of level 1 (a side of 1 stops halving).
        var size = half + half / 2 + 4;
        if (_mipScratch.Length < size) _mipScratch = new byte[size];
        // Each level is read from the one before: two regions of one buffer take turns.
        var source = rgba;
        int w = width, h = height;
        var front = true;
        for (var level = 1; level < MipChain.LevelCount(width, height); level++)
        {
            var (lw, lh) = MipChain.SizeOf(width, height, level);
            var target = front ? _mipScratch.AsSpan(0, lw * lh * 4) : _mipScratch.AsSpan(half, lw * lh * 4);
            MipChain.Downsample(source, w, h, target);
            Upload(level, lw, lh, target);
            source = target;
            (w, h, front) = (lw, lh, !front);
        }
    }

    private void Upload(int level, int width, int height, ReadOnlySpan<byte> rgba)
    {
        fixed (byte* p = rgba)
            _gl.TexImage2D(TextureTarget.Texture2D, level, InternalFormat.Rgba8, (uint)width, (uint)height, 0, PixelFormat.Rgba, PixelType.UnsignedByte, p);
    }

    /// <summary>Sets the bound texture's filtering and wrapping.</summary>
    public void SetSampling(bool smooth, bool repeat)
    {
        var min = smooth ? (int)TextureMinFilter.LinearMipmapLinear : (int)TextureMinFilter.Nearest;
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMinFilter, min);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureMagFilter, smooth ? (int)TextureMagFilter.Linear : (int)TextureMagFilter.Nearest);
        var wrap = repeat ? (int)TextureWrapMode.Repeat : (int)TextureWrapMode.ClampToEdge;
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapS, wrap);
        _gl.TexParameter(TextureTarget.Texture2D, TextureParameterName.TextureWrapT, wrap);
    }

    public void Dispose()
    {
        foreach (var (handle, _) in _textures.Values) _gl.DeleteTexture(handle);
        _gl.DeleteTexture(White);
        _textures.Clear();
    }
}
