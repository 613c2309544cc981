namespace Game.Grass;

/// <summary>
/// Photographs the ground from straight above with an orthographic capture camera into a square texture and
/// publishes it as "_TerrainDiffuse", with the camera's position and size, so the grass material can colour
/// each blade's foot like the ground under it. Captures when enabled and on the first frame; with
/// <see cref="RealTimeDiffuse"/> the camera keeps capturing from a second after the first frame.
/// </summary>
public sealed class RenderTerrainMap : Behaviour
{
    /// <summary>The global texture name of the map.</summary>
    public const string TerrainDiffuse = "_TerrainDiffuse";

    /// <summary>The global vector with the capture camera's world position (w = 0).</summary>
    public const string CamPosition = "_OrthographicCamPosTerrain";

    /// <summary>The global float with the capture camera's orthographic size.</summary>
    public const string CamSize = "_OrthographicCamSizeTerrain";

    /// <summary>The capture camera; the first camera among the children when none is set.</summary>
    [Authored] public Camera? camToDrawWith;

    /// <summary>The layers the capture camera renders.</summary>
    [Authored] public LayerMask layer;

    /// <summary>Ground meshes whose world boxes the map must cover.</summary>
    [Authored] public Renderer[] renderers = [];

    /// <summary>Height-field ground pieces whose boxes the map must cover.</summary>
    [Authored] public Terrain[] terrains = [];

    /// <summary>Width and height of the map in texels.</summary>
    [Authored] public int resolution = 512;

    /// <summary>Divisor of the capture size.</summary>
    [Authored] public float adjustScaling = 2.5f;

    /// <summary>Keep the capture camera running after the first captures.</summary>
    [Authored] public bool RealTimeDiffuse;

    /// <summary>Seconds between refreshes when <see cref="RealTimeDiffuse"/> is set.</summary>
    [Authored] public float repeatRate = 5f;

    /// <summary>The map, made when enabled.</summary>
    [NonSerialized] public RenderTexture? tempTex;

    /// <summary>The ground box to capture.</summary>
    [NonSerialized] public Bounds bounds;

    [NonSerialized] private float _nextUpdate = -1f;

    protected override void OnEnable()
    {
        bounds = new Bounds(Transform.Position, Vector3.Zero);
        tempTex = new RenderTexture(Math.Max(1, resolution), Math.Max(1, resolution), 24) { Name = "TerrainDiffuse" };
        GetBounds();
        SetUpCam();
        DrawDiffuseMap();
    }

    protected override void Start()
    {
        GetBounds();
        SetUpCam();
        DrawDiffuseMap();
        if (RealTimeDiffuse) _nextUpdate = Time.TimeSinceStart + 1f;
    }

    protected override void Update()
    {
        if (_nextUpdate < 0f || Time.TimeSinceStart < _nextUpdate) return;
        UpdateTex();
        _nextUpdate += MathF.Max(0.01f, repeatRate);
    }

    protected override void OnDisable()
    {
        _nextUpdate = -1f;
        // The map is this component's: let the renderer free it, and stop the grass from sampling a dead texture.
        if (tempTex is null) return;
        if (ReferenceEquals(ShaderGlobals.GetGlobalTexture(TerrainDiffuse), tempTex))
        {
            ShaderGlobals.SetGlobalTexture(TerrainDiffuse, null);
            ShaderGlobals.SetGlobalFloat(CamSize, 0f);
        }
        var camera = CaptureCamera;
        if (camera is not null && ReferenceEquals(camera.TargetTexture, tempTex)) camera.TargetTexture = null;
        tempTex.Release();
        tempTex = null;
    }

    /// <summary>The capture camera in use.</summary>
    public Camera? CaptureCamera => camToDrawWith.IsAlive() ? camToDrawWith : GameObject.GetComponentInChildren<Camera>(includeInactive: true);

    /// <summary>
    /// Grows <see cref="bounds"/> over the ground pieces, the meshes' world boxes first, then the terrain pieces'
    /// boxes (their data box moved to the piece's position); the first piece replaces the starting point box.
    /// </summary>
    public void GetBounds()
    {
        foreach (var renderer in renderers)
        {
            if (!renderer.IsAlive()) continue;
            if (bounds.Size.Length() < 0.1f) bounds = new Bounds(renderer.Transform.Position, Vector3.Zero);
            var box = renderer.Bounds;
            bounds.Encapsulate(box.Min);
            bounds.Encapsulate(box.Max);
        }
        foreach (var terrain in terrains)
        {
            if (!terrain.IsAlive()) continue;
            var position = terrain.Transform.Position;
            if (bounds.Size.Length() < 0.1f) bounds = new Bounds(position, Vector3.Zero);
            var data = terrain.DataBounds;
            var box = new Bounds(position + data.Center, data.Size);
            bounds.Encapsulate(box.Min);
            bounds.Encapsulate(box.Max);
        }
    }

    /// <summary>Places the capture camera 5 units above the box's centre and sizes it to the box.</summary>
    public void SetUpCam()
    {
        var camera = CaptureCamera;
        if (camera is null) return;
        camToDrawWith = camera;
        camera.CullingMask = layer;
        camera.OrthographicSize = bounds.Size.Length() / adjustScaling;
        var parent = camera.Transform.Parent;
        camera.Transform.SetParent(null, worldPositionStays: true);
        camera.Transform.Position = new Vector3(bounds.Center.X, bounds.Max.Y + 5f, bounds.Center.Z);
        camera.Transform.SetParent(parent ?? Transform, worldPositionStays: true);
    }

    /// <summary>Captures the map and publishes it as "_TerrainDiffuse".</summary>
    public void DrawDiffuseMap() => DrawToMap(TerrainDiffuse);

    /// <summary>Renders the map once and publishes it, with the camera's position and size, under <paramref name="target"/>.</summary>
    public void DrawToMap(string target)
    {
        var camera = CaptureCamera;
        if (camera is null || tempTex is null) return;
        camera.Enabled = true;
        camera.TargetTexture = tempTex;
        camera.WantsDepthTexture = true;
        ShaderGlobals.SetGlobalFloat(CamSize, camera.OrthographicSize);
        ShaderGlobals.SetGlobalVector(CamPosition, new Vector4(camera.Transform.Position, 0f));
        camera.Render();
        ShaderGlobals.SetGlobalTexture(target, tempTex);
        camera.Enabled = false;
    }

    /// <summary>Keeps the capture camera drawing into the map every frame and publishes it again.</summary>
    public void UpdateTex()
    {
        var camera = CaptureCamera;
        if (camera is null || tempTex is null) return;
        camera.Enabled = true;
        camera.TargetTexture = tempTex;
        ShaderGlobals.SetGlobalTexture(TerrainDiffuse, tempTex);
    }
}
