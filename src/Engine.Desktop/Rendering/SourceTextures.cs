/*
 * Keeps one GL texture per source object and rebuilds it on request when the source's version or
 * size differs from what was last uploaded. The GL work of creating goes through the TextureCache,
 * but the handles made here are deleted here.
 */
using System.Runtime.CompilerServices;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>GPU copies of <see cref="ITextureSource"/>s (UI sprites, the glyph atlas), uploaded again when their version changes.</summary>
public sealed class SourceTextures : IDisposable
{
    private readonly GL _gl;
    private readonly TextureCache _textures;
    /// <summary>
    /// Keyed by object identity with weak keys, so an entry does not keep its source alive.
    /// </summary>
    private readonly ConditionalWeakTable<ITextureSource, Entry> _entries = new();

    public SourceTextures(GL gl, TextureCache textures)
    {
        _gl = gl;
        _textures = textures;
    }

    /// <summary>The GL texture of a source; white for none.</summary>
    public uint Get(ITextureSource? source)
    {
        if (source is null) return _textures.White;
        var entry = _entries.GetOrCreateValue(source);
        if (entry.Handle != 0 && entry.Version == source.Version && entry.Width == source.Width && entry.Height == source.Height) return entry.Handle;
        // A changed source gets a new texture rather than an update in place, so a handle kept
        // from an earlier call may be dead: ask again for each use.
        if (entry.Handle != 0) _gl.DeleteTexture(entry.Handle);
        entry.Handle = _textures.Create(source.Width, source.Height, source.Pixels, source.Smooth, false);
        entry.Version = source.Version;
        entry.Width = source.Width;
        entry.Height = source.Height;
        return entry.Handle;
    }

    public void Dispose()
    {
        // The white texture belongs to the TextureCache and has no entry, so it is not deleted
        // here.
        foreach (var (_, entry) in _entries)
            if (entry.Handle != 0) _gl.DeleteTexture(entry.Handle);
    }

    private sealed class Entry
    {
        public uint Handle;
        public int Version;
        public int Width;
        public int Height;
    }
}
