namespace Engine.Rendering;

/// <summary>Shared materials by colour, so renderers authored with the same colour batch together.</summary>
public static class MaterialLibrary
{
    private static readonly Dictionary<(Color, bool), Material> s_lit = [];
    private static readonly object s_lock = new();

    /// <summary>The shared lit material of a colour; transparent ones draw in the sorted pass.</summary>
    public static Material Lit(Color color, bool transparent = false)
    {
        lock (s_lock)
        {
            if (s_lit.TryGetValue((color, transparent), out var m)) return m;
            m = new Material("Lit")
            {
                Name = $"Lit #{color.ToHex()}",
                Color = color,
                RenderQueue = transparent ? Material.TransparentQueue : Material.OpaqueQueue,
            };
            s_lit[(color, transparent)] = m;
            return m;
        }
    }
}
