namespace Engine.Rendering;

/// <summary>
/// Something drawn in the world with a material. <see cref="SharedMaterial"/> may be used by many
/// renderers; reading <see cref="Material"/> gives this renderer its own copy first, so changes
/// to it touch nobody else.
/// </summary>
public abstract class Renderer : Behaviour
{
    [Authored] private Color _color = Color.White;
    [Authored] private bool _transparent;
    [Authored] private bool _castShadows = true;
    [Authored] private bool _receiveShadows = true;
    [Authored] private int _sortingOrder;
    [NonSerialized] private Material? _material;
    [NonSerialized] private bool _ownsMaterial;
    [NonSerialized] internal int WorldIndex = -1;

    /// <summary>The material, possibly shared with other renderers; from the authored colour until set.</summary>
    public Material SharedMaterial
    {
        get => _material ??= MaterialLibrary.Lit(_color, _transparent);
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownsMaterial = false;
        }
    }

    /// <summary>This renderer's own material; the first read copies the shared one.</summary>
    public Material Material
    {
        get
        {
            if (!_ownsMaterial)
            {
                _material = new Material(SharedMaterial);
                _ownsMaterial = true;
            }
            return _material!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _material = value;
            _ownsMaterial = true;
        }
    }

    /// <summary>Whether this renderer has its own material copy.</summary>
    public bool HasOwnMaterial => _ownsMaterial;

    public bool CastShadows { get => _castShadows; set => _castShadows = value; }

    public bool ReceiveShadows { get => _receiveShadows; set => _receiveShadows = value; }

    /// <summary>Among transparent and 2D things, higher draws later (on top).</summary>
    public int SortingOrder { get => _sortingOrder; set => _sortingOrder = value; }

    /// <summary>The colour authored on the renderer (sprites and texts draw with it).</summary>
    protected Color AuthoredColor { get => _color; set => _color = value; }

    /// <summary>The box around what is drawn, in world space.</summary>
    public abstract Bounds Bounds { get; }

    protected override void OnCloned(Component source)
    {
        var other = (Renderer)source;
        _material = other._material;
        _ownsMaterial = false;
    }
}
