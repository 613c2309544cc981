namespace Engine.Rendering;

/// <summary>
/// What is drawn in this run: the enabled cameras, lights and renderers, kept in lists as they
/// switch on and off so the renderer never searches the scene. Also holds the run's ambient light.
/// </summary>
public sealed class RenderWorld : EngineSubsystem
{
    private readonly List<Camera> _cameras = [];
    private readonly List<Light> _lights = [];
    private readonly List<MeshRenderer> _meshRenderers = [];
    private readonly List<Camera> _renderRequests = [];
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<WorldText> _texts = [];
    private readonly List<SpriteMask> _masks = [];

    /// <summary>The render world of the current run.</summary>
    public static RenderWorld Current => EngineRuntime.Current.GetSubsystem<RenderWorld>();

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<Light> Lights => _lights;

    public IReadOnlyList<MeshRenderer> MeshRenderers => _meshRenderers;

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    public IReadOnlyList<WorldText> Texts => _texts;

    public IReadOnlyList<SpriteMask> Masks => _masks;

    public Color AmbientSkyColor { get; set; } = new(0.62f, 0.78f, 0.98f, 1f);

    public Color AmbientGroundColor { get; set; } = new(0.62f, 0.55f, 0.48f, 1f);

    public Color HorizonColor { get; set; } = new(0.93f, 0.96f, 1f, 1f);

    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled screen camera of lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in _cameras)
            {
                if (c.TargetTexture is not null) continue;
                if (c.CompareTag("MainCamera")) return c;
                if (best is null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The light that lights the scene: the first enabled one.</summary>
    public Light? SunLight => _lights.Count > 0 ? _lights[0] : null;

    /// <summary>Cameras asked to draw once (<see cref="Camera.Render"/>), switched on or not.</summary>
    public IReadOnlyList<Camera> RenderRequests => _renderRequests;

    /// <summary>Renderer side: the requests were served.</summary>
    public void ClearRenderRequests()
    {
        foreach (var c in _renderRequests) while (c.TakeRenderRequest()) { }
        _renderRequests.Clear();
    }

    internal void RequestRender(Camera camera) => AddOnce(_renderRequests, camera);

    internal void Add(Camera camera) => AddOnce(_cameras, camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void Add(Light light) => AddOnce(_lights, light);

    internal void Remove(Light light) => _lights.Remove(light);

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.WorldIndex >= 0) return;
        renderer.WorldIndex = _meshRenderers.Count;
        _meshRenderers.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        var i = renderer.WorldIndex;
        if (i < 0 || i >= _meshRenderers.Count || _meshRenderers[i] != renderer) return;
        var last = _meshRenderers[^1];
        _meshRenderers[i] = last;
        last.WorldIndex = i;
        _meshRenderers.RemoveAt(_meshRenderers.Count - 1);
        renderer.WorldIndex = -1;
    }

    internal void Add(SpriteRenderer sprite) => AddOnce(_sprites, sprite);

    internal void Remove(SpriteRenderer sprite) => _sprites.Remove(sprite);

    internal void Add(WorldText text) => AddOnce(_texts, text);

    internal void Remove(WorldText text) => _texts.Remove(text);

    internal void Add(SpriteMask mask) => AddOnce(_masks, mask);

    internal void Remove(SpriteMask mask) => _masks.Remove(mask);

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item)) list.Add(item);
    }
}
