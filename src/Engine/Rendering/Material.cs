using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// How a surface is drawn: a shader name, a colour, textures by property name ("_BaseMap" is the
/// main one) and float, colour and vector properties. Renderers share materials unless one asks
/// for its own copy (<see cref="Renderer.Material"/>).
/// </summary>
public sealed class Material : ISharedAsset
{
    /// <summary>Opaque surfaces draw at 2000, transparent ones from 3000 on, back to front.</summary>
    public const int OpaqueQueue = 2000;

    public const int TransparentQueue = 3000;

    public const string BaseMap = "_BaseMap";

    public const string BaseColor = "_BaseColor";

    private static int s_nextId;

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private Color _color = Color.White;
    private Texture? _mainTexture;
    private Vector2 _textureScale = Vector2.One;
    private Vector2 _textureOffset;

    public Material(string shader = "Lit")
    {
        Shader = shader;
        Name = shader;
    }

    /// <summary>A copy of another material with all its properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        RenderQueue = source.RenderQueue;
        _color = source._color;
        _mainTexture = source._mainTexture;
        _textureScale = source._textureScale;
        _textureOffset = source._textureOffset;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
    }

    public string Name { get; set; }

    /// <summary>Which shader draws it: "Lit" (default), "Unlit" or a custom one the renderer knows.</summary>
    public string Shader { get; set; }

    /// <summary>Unique per material in this process; the renderer groups draws by it.</summary>
    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    /// <summary>Grows on every change.</summary>
    public int Version { get; private set; }

    public int RenderQueue { get; set; } = OpaqueQueue;

    public bool IsTransparent => RenderQueue >= 2500;

    /// <summary>The main colour ("_BaseColor", also "_Color").</summary>
    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Version++;
        }
    }

    /// <summary>The main texture ("_BaseMap", also "_MainTex").</summary>
    public Texture? MainTexture
    {
        get => _mainTexture;
        set
        {
            _mainTexture = value;
            Version++;
        }
    }

    /// <summary>How many times the main texture repeats across the surface's uv square.</summary>
    public Vector2 MainTextureScale
    {
        get => _textureScale;
        set
        {
            _textureScale = value;
            Version++;
        }
    }

    /// <summary>Where the main texture starts, in uv units.</summary>
    public Vector2 MainTextureOffset
    {
        get => _textureOffset;
        set
        {
            _textureOffset = value;
            Version++;
        }
    }

    /// <summary>Sets a named float.</summary>
    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    /// <summary>A named float; 0 when unset.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    /// <summary>Sets a named int, kept as a float as shaders do.</summary>
    public void SetInt(string name, int value) => SetFloat(name, value);

    /// <summary>A named int; 0 when unset.</summary>
    public int GetInt(string name) => (int)GetFloat(name);

    /// <summary>Sets a named vector.</summary>
    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }

    /// <summary>A named vector; zero when unset.</summary>
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    /// <summary>Sets a named colour; the base colour names set <see cref="Color"/>.</summary>
    public void SetColor(string name, Color value)
    {
        if (IsMainColor(name)) Color = value;
        else SetVector(name, value.ToVector4());
    }

    /// <summary>A named colour; the base colour names read <see cref="Color"/>.</summary>
    public Color GetColor(string name) => IsMainColor(name) ? _color : Color.FromVector4(GetVector(name));

    /// <summary>Sets a named texture; the base map names set <see cref="MainTexture"/>.</summary>
    public void SetTexture(string name, Texture? texture)
    {
        if (IsMainTexture(name)) MainTexture = texture;
        else
        {
            _textures[name] = texture;
            Version++;
        }
    }

    /// <summary>A named texture; null when unset.</summary>
    public Texture? GetTexture(string name) => IsMainTexture(name) ? _mainTexture : _textures.GetValueOrDefault(name);

    /// <summary>Whether the material has a value of that name (the base colour and map always).</summary>
    public bool HasProperty(string name)
        => IsMainColor(name) || IsMainTexture(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name);

    private static bool IsMainColor(string name) => name is BaseColor or "_Color";

    private static bool IsMainTexture(string name) => name is BaseMap or "_MainTex";

    public override string ToString() => $"Material '{Name}' ({Shader})";
}
