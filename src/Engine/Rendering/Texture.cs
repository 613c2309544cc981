namespace Engine.Rendering;

/// <summary>An image the renderer can sample.</summary>
public abstract class Texture : ISharedAsset
{
    private static int s_nextId;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, got {width} x {height}.");
        Width = width;
        Height = height;
    }

    public string Name { get; set; } = "Texture";

    /// <summary>Unique per texture in this process; the renderer keys its GPU copies by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    public int Width { get; protected set; }

    public int Height { get; protected set; }

    /// <summary>Smooth (bilinear) or blocky (nearest) sampling.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Repeats outside 0..1 instead of clamping to the edge.</summary>
    public bool Repeat { get; set; }
}
