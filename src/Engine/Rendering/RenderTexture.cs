namespace Engine.Rendering;

/// <summary>A texture cameras draw into, with an optional depth buffer.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, int depthBits = 24) : base(width, height)
    {
        if (depthBits is not (0 or 16 or 24 or 32)) throw new ArgumentOutOfRangeException(nameof(depthBits), $"Depth buffer bits must be 0, 16, 24 or 32, got {depthBits}.");
        DepthBits = depthBits;
        Name = "RenderTexture";
    }

    /// <summary>0 when there is no depth buffer.</summary>
    public int DepthBits { get; }

    /// <summary>Whether the GPU copy exists; the renderer makes it on first use.</summary>
    public bool IsCreated { get; internal set; }

    /// <summary>How many times a camera has drawn into it.</summary>
    public int RenderCount { get; internal set; }

    /// <summary>Renderer side: a camera finished drawing into this texture.</summary>
    public void MarkRendered()
    {
        IsCreated = true;
        RenderCount++;
    }

    /// <summary>Lets the renderer free the GPU copy; drawing into it again makes a new one.</summary>
    public void Release() => Released = true;

    /// <summary>Renderer side: a camera is about to draw into it, so it is in use again.</summary>
    public void MarkInUse() => Released = false;

    public bool Released { get; private set; }
}
