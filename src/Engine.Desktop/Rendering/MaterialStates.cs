namespace Engine.Desktop;

/// <summary>
/// Numbers the draw states of materials: shader, main texture and its tiling. Materials that differ only in
/// colour share a state, so their renderers draw in one instanced call with the colour per instance.
/// </summary>
public sealed class MaterialStates
{
    private readonly Dictionary<(string Shader, int Texture, System.Numerics.Vector4 Tiling), int> _states = [];
    private readonly Dictionary<int, (int Version, int State)> _byMaterial = [];

    public int Count => _states.Count;

    /// <summary>The state number of a material, looked up again only when the material changed.</summary>
    public int Of(Material material)
    {
        if (_byMaterial.TryGetValue(material.Id, out var known) && known.Version == material.Version) return known.State;
        var tiling = new System.Numerics.Vector4(material.MainTextureScale, material.MainTextureOffset.X, material.MainTextureOffset.Y);
        var key = (material.Shader, material.MainTexture?.Id ?? 0, tiling);
        if (!_states.TryGetValue(key, out var state))
        {
            state = _states.Count + 1;
            _states[key] = state;
        }
        _byMaterial[material.Id] = (material.Version, state);
        return state;
    }
}
