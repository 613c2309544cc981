using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Game.Grass;

/// <summary>
/// The grass field. It holds the painted blade roots and their cut state, answers the mower's queries
/// through its culling tree, and draws the blades on the GPU: once per setup it uploads the roots and
/// builds the tree; every frame it culls the tree's leaves against the main camera (when the camera has
/// moved), runs kernel "Main" over the visible roots and issues one procedural indirect draw.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A component's lifetime is its object's: Teardown frees the buffers when it is disabled or destroyed.")]
public sealed partial class GrassComputeScript : Behaviour
{
    /// <summary>Bytes per source vertex (one <see cref="GrassData"/>).</summary>
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The established names of the grass buffers' element sizes.")]
    public const int SOURCE_VERT_STRIDE = GrassData.Stride;

    /// <summary>Bytes per appended triangle (one <see cref="GrassDrawTriangle"/>).</summary>
    [SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "The established names of the grass buffers' element sizes.")]
    public const int DRAW_STRIDE = GrassDrawTriangle.Stride;

    /// <summary>Fields of more blades than this fade out early in a fast setup.</summary>
    public const int FastFadeBladeLimit = 200_000;

    /// <summary>The roots; a root's index is its blade ID. Inline in the scene, or read from <see cref="_grassDataFile"/>.</summary>
    [Authored] public List<GrassData> grassData = new();

    /// <summary>A grass painting under the assets folder (e.g. "grass/Garden.grass") that replaces <see cref="grassData"/> on creation.</summary>
    [Authored] private string _grassDataFile = "";

    /// <summary>This area's stored mown mark.</summary>
    [Authored] public GrassSerialization? grassSerialization;

    /// <summary>The guide arrow toward the grass.</summary>
    [Authored] public GameObject? arrowObject;

    /// <summary>The shared settings record.</summary>
    [Authored] public SO_GrassSettings? currentPresets;

    /// <summary>Outside play mode this rebuilds every frame; the game always plays, so it only documents the authoring aid.</summary>
    [Authored] public bool autoUpdate;

    [Authored] public PoolType poolType = PoolType.Stack;
    [Authored] public bool collectionChecks = true;
    [Authored] public int maxPoolSize = 10;

    /// <summary>Upper bound of the triangle buffer, in triangles; the buffer itself is sized from the blade count.</summary>
    [Authored] public int maxBufferSize = 2_500_000;

    [NonSerialized] private float[] cutIDs = [];
    [NonSerialized] private CullingTreeNode? cullingTree;
    // The roots the tree was built over: a fast setup reuses the tree while they are still the field's.
    [NonSerialized] private List<GrassData>? m_TreeRoots;
    [NonSerialized] private int m_TreeRootCount;
    [NonSerialized] private IObjectPool<ParticleSystem>? m_Pool;

    [NonSerialized] private Camera? m_MainCamera;
    [NonSerialized] private ShaderInteractor[] interactors = [];
    [NonSerialized] private readonly List<int> grassVisibleIDList = new();
    [NonSerialized] private bool m_Initialized;
    [NonSerialized] private ComputeBuffer? m_SourceVertBuffer, m_DrawBuffer, m_ArgsBuffer, m_VisibleIDBuffer, m_CutBuffer;
    [NonSerialized] private ComputeShader? m_InstantiatedComputeShader;
    [NonSerialized] private ProceduralMaterial? m_InstantiatedMaterial;
    [NonSerialized] private int m_IdGrassKernel;
    [NonSerialized] private int m_DispatchSize;
    [NonSerialized] private uint threadGroupSize = 1;
    [NonSerialized] private Bounds bounds;
    [NonSerialized] private readonly uint[] argsBufferReset = [0, 1, 0, 0, 0];
    [NonSerialized] private readonly List<Bounds> BoundsListVis = new();
    [NonSerialized] private readonly Plane[] cameraFrustumPlanes = new Plane[6];
    [NonSerialized] private float cameraOriginalFarPlane;
    [NonSerialized] private Vector3 m_cachedCamPos;
    [NonSerialized] private Quaternion m_cachedCamRot;
    [NonSerialized] private bool m_hasCachedCamera;
    [NonSerialized] private bool m_fastMode;
    [NonSerialized] private int shaderID;
    [NonSerialized] private readonly Vector4[] m_InteractorValues = new Vector4[GrassBladeParameters.MaxInteractors];
    [NonSerialized] private readonly List<int> m_Candidates = new();
    [NonSerialized] private readonly List<int> m_Changed = new();
    [NonSerialized] private int m_BladesPerVertex;
    [NonSerialized] private int m_Segments;
    [NonSerialized] private bool m_ArgsHoldBlades;
    [NonSerialized] private int m_TriangleCapacity;
    [NonSerialized] private long m_CutBytesUploaded;

    /// <summary>
    /// Share of each settings record's blades per root that fields draw, 0.05 to 1 (a quality preset drives
    /// it). Buffers are sized for the full count, so a change applies from the next frame without a new setup.
    /// </summary>
    public static float Density
    {
        get => Quality.Density;
        set => Quality.Density = value;
    }

    /// <summary>
    /// Most segments per blade that fields build, 1 to 4 (a quality preset drives it; a settings record asking
    /// for fewer keeps its own). Every segment but the tip costs two triangles, and a software renderer pays for
    /// each of their vertices, so the cheap preset builds plain spikes. Applies from the next frame.
    /// </summary>
    public static int MaxSegments
    {
        get => Quality.MaxSegments;
        set => Quality.MaxSegments = value;
    }

    /// <summary>
    /// Whether fields cast the shadows their settings ask for (a quality preset drives it). Off, the blades
    /// still take the shadows of everything else; a shadows-only field then draws nothing.
    /// </summary>
    public static bool CastShadows
    {
        get => Quality.CastShadows;
        set => Quality.CastShadows = value;
    }

    /// <summary>The shadow mode of this frame's draw: the settings' <c>castShadow</c> unless <see cref="CastShadows"/> is off.</summary>
    public ShadowCastingMode ShadowMode
    {
        get
        {
            var wanted = currentPresets?.castShadow ?? ShadowCastingMode.Off;
            return Quality.CastShadows || wanted == ShadowCastingMode.ShadowsOnly ? wanted : ShadowCastingMode.Off;
        }
    }

    // The values belong to the run, so runs side by side keep their own presets.
    private static GrassQuality Quality => EngineRuntime.Current.GetSubsystem<GrassQuality>();

    /// <summary>The painted roots, read and replaced as a list (a new list takes effect at the next setup).</summary>
    public List<GrassData> SetGrassPaintedDataList
    {
        get => grassData;
        set => grassData = value ?? new List<GrassData>();
    }

    /// <summary>Whether the GPU resources exist.</summary>
    public bool IsInitialized => m_Initialized;

    /// <summary>Whether the field runs in fast mode (every blade drawn, no culling).</summary>
    public bool IsFastMode => m_fastMode;

    /// <summary>The culling tree of the last full setup (kept through teardown and fast setups); null before one.</summary>
    public CullingTreeNode? CullingTree => cullingTree;

    /// <summary>The cut state: −1 for a blade never cut, else the lowest cut height recorded for it.</summary>
    public ReadOnlySpan<float> CutIDs => cutIDs;

    /// <summary>The IDs handed to the kernel at the last culling.</summary>
    public IReadOnlyList<int> VisibleIDs => grassVisibleIDList;

    /// <summary>The leaf boxes found visible at the last culling (debug drawing).</summary>
    public IReadOnlyList<Bounds> VisibleLeafBounds => BoundsListVis;

    /// <summary>Box around every stored root position (the tree's root box; the draw bounds once moved to the field).</summary>
    public Bounds GrassBounds => bounds;

    /// <summary>Thread groups of the last dispatch (0 when nothing was dispatched).</summary>
    public int DispatchSize => m_DispatchSize;

    /// <summary>The kernel's thread-group size along x.</summary>
    public uint ThreadGroupSize => threadGroupSize;

    /// <summary>Capacity of the triangle buffer, in triangles.</summary>
    public int TriangleCapacity => m_TriangleCapacity;

    /// <summary>Blades each root makes this frame (the settings' count under <see cref="Density"/>).</summary>
    public int BladesPerVertex => m_BladesPerVertex;

    /// <summary>Segments each blade has this frame (the settings' count, at most <see cref="MaxSegments"/>).</summary>
    public int SegmentsPerBlade => m_Segments;

    /// <summary>Bytes of cut state sent to the GPU since setup.</summary>
    public long CutBytesUploaded => m_CutBytesUploaded;

    /// <summary>This field's copy of the compute shader (null when not set up).</summary>
    public ComputeShader? InstantiatedComputeShader => m_InstantiatedComputeShader;

    /// <summary>This field's copy of the blade material (null when not set up).</summary>
    public ProceduralMaterial? InstantiatedMaterial => m_InstantiatedMaterial;

    /// <summary>The triangle buffer (tests and tools).</summary>
    public ComputeBuffer? DrawBuffer => m_DrawBuffer;

    /// <summary>The indirect-arguments buffer (tests and tools).</summary>
    public ComputeBuffer? ArgsBuffer => m_ArgsBuffer;

    /// <summary>The shaders' interactors found at the last full setup.</summary>
    public IReadOnlyList<ShaderInteractor> Interactors => interactors;

    protected override void Awake()
    {
        if (string.IsNullOrEmpty(_grassDataFile)) return;
        var assets = EngineRuntime.Current.Assets;
        var path = assets is null ? _grassDataFile : assets.PathOf(_grassDataFile);
        try
        {
            grassData = new List<GrassData>(GrassRootsFile.Read(path));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // A missing or broken painting leaves an empty field, which is never set up and never counts as mown.
            Log.Error($"Grass field '{GameObject.Path}': cannot read its roots: {e.Message}", this);
            grassData = new List<GrassData>();
        }
    }

    protected override void OnEnable()
    {
        if (m_Initialized) Teardown();
        MainSetup(true);
    }

    protected override void OnDisable() => Teardown();

    protected override void OnDestroy()
    {
        Teardown();
        m_Pool?.Clear();
    }

    protected override void Update()
    {
        if (!m_Initialized) return;
        GetFrustumData();
        var visible = grassVisibleIDList.Count;
        m_DispatchSize = visible / (int)threadGroupSize + (visible > 0 ? 1 : 0);
        // Nothing in view: no kernel and no draw, and the arguments are cleared once rather than every frame.
        // Cuts made meanwhile are already on the GPU (they are sent when made), so the blades come back cut.
        if (m_DispatchSize < 1)
        {
            if (m_ArgsHoldBlades) ResetArguments();
            return;
        }
        var shadowMode = ShadowMode;
        // Shadows only, with shadow casting switched off: nothing of this field shows.
        if (shadowMode == ShadowCastingMode.ShadowsOnly && !Quality.CastShadows)
        {
            if (m_ArgsHoldBlades) ResetArguments();
            return;
        }
        SetGrassDataUpdate();
        ResetArguments();
        m_InstantiatedComputeShader!.Dispatch(m_IdGrassKernel, m_DispatchSize, 1, 1);
        m_ArgsHoldBlades = true;
        var drawBounds = bounds;
        drawBounds.Center += Transform.Position;
        GpuDraw.DrawProceduralIndirect(m_InstantiatedMaterial!, drawBounds, GpuTopology.Triangles, m_ArgsBuffer!, 0,
            shadowMode, true, GameObject.Layer);
    }

    private void ResetArguments()
    {
        m_DrawBuffer!.SetCounterValue(0);
        m_ArgsBuffer!.SetData<uint>(argsBufferReset);
        m_ArgsHoldBlades = false;
    }

    /// <summary>Leaves fast mode and sets the field up again from scratch (every cut is cleared).</summary>
    public void Reset()
    {
        m_fastMode = false;
        Teardown();
        MainSetup(true);
    }

    /// <summary>Enters fast mode: no culling, every blade processed every frame; cutting and the mower's queries keep the tree.</summary>
    public void ResetFaster()
    {
        m_fastMode = true;
        Teardown();
        MainSetup(false);
    }

    /// <summary>Sets the field up; <paramref name="full"/> false is the fast setup (no new tree, bounds or interactors).</summary>
    public void MainSetup(bool full)
    {
        m_MainCamera = Camera.Main;
        if (grassData.Count == 0) return;
        var settings = currentPresets;
        if (settings is null || string.IsNullOrEmpty(settings.shaderToUse) || string.IsNullOrEmpty(settings.materialToUse))
        {
            Log.Warning("Missing Compute Shader/Material in grass Settings", this);
            return;
        }
        if (!settings.cuttingParticles.IsAlive()) Log.Warning("Missing Cut Particles in grass Settings", this);

        try
        {
            CreateResources(settings);
        }
        catch (GpuException e)
        {
            // Whatever was made before the failure is released; the field stays not set up.
            Log.Error($"Grass field '{GameObject.Path}' cannot be set up: {e.Message}", this);
            Teardown();
            return;
        }
        SetGrassDataBase(full);
        if (full) UpdateBounds();
        SetupQuadTree(full);
    }

    private void CreateResources(SO_GrassSettings settings)
    {
        var n = grassData.Count;
        m_Initialized = true;
        m_InstantiatedComputeShader = ComputeShader.Load(settings.shaderToUse);
        m_InstantiatedMaterial = new ProceduralMaterial(settings.materialToUse);
        m_TriangleCapacity = TrianglesFor(n, settings);
        m_SourceVertBuffer = new ComputeBuffer(n, SOURCE_VERT_STRIDE, ComputeBufferType.Structured, "_SourceVertices");
        m_DrawBuffer = new ComputeBuffer(m_TriangleCapacity, DRAW_STRIDE, ComputeBufferType.Append, "_DrawTriangles");
        m_ArgsBuffer = new ComputeBuffer(1, 20, ComputeBufferType.IndirectArguments, "_IndirectArgsBuffer");
        m_VisibleIDBuffer = new ComputeBuffer(n, 4, ComputeBufferType.Structured, "_VisibleIDBuffer");
        m_CutBuffer = new ComputeBuffer(n, 4, ComputeBufferType.Structured, "_CutBuffer");
        m_SourceVertBuffer.SetData(grassData);

        cutIDs = new float[n];
        Array.Fill(cutIDs, -1f);
        m_CutBytesUploaded = 0;
        m_BladesPerVertex = 0;
        m_ArgsHoldBlades = false;

        var shader = m_InstantiatedComputeShader;
        m_IdGrassKernel = shader.FindKernel(GrassBladeKernels.KernelName);
        shader.SetBuffer(m_IdGrassKernel, "_SourceVertices", m_SourceVertBuffer);
        shader.SetBuffer(m_IdGrassKernel, "_DrawTriangles", m_DrawBuffer);
        shader.SetBuffer(m_IdGrassKernel, "_IndirectArgsBuffer", m_ArgsBuffer);
        shader.SetBuffer(m_IdGrassKernel, "_VisibleIDBuffer", m_VisibleIDBuffer);
        shader.SetBuffer(m_IdGrassKernel, "_CutBuffer", m_CutBuffer);
        m_InstantiatedMaterial.SetBuffer("_DrawTriangles", m_DrawBuffer);
        shader.SetInt("_NumSourceVertices", n);
        shader.SetInt("_VisibleCount", 0);
        shaderID = ShaderGlobals.PropertyToID("_PositionsMoving");
        shader.GetKernelThreadGroupSizes(m_IdGrassKernel, out threadGroupSize, out _, out _);
        threadGroupSize = Math.Max(1u, threadGroupSize);
        m_DispatchSize = n / (int)threadGroupSize;
        grassVisibleIDList.Clear();
        BoundsListVis.Clear();
        // A new setup always culls on its first frame, even under a camera that has not moved since the last one.
        m_hasCachedCamera = false;
    }

    /// <summary>Triangles a field of <paramref name="bladeCount"/> roots can append at most in one frame, capped by <see cref="maxBufferSize"/>.</summary>
    public int TrianglesFor(int bladeCount, SO_GrassSettings settings)
    {
        var blades = Math.Clamp(settings.allowedBladesPerVertex, 1, GrassBladeParameters.MaxBladesPerVertex);
        var segments = Math.Clamp(settings.allowedSegmentsPerBlade, 1, GrassBladeParameters.MaxSegmentsPerBlade);
        var needed = (long)bladeCount * blades * (2 * segments - 1);
        return (int)Math.Clamp(needed, 1, Math.Max(1, maxBufferSize));
    }

    /// <summary>Sends the settings' values to the kernel and material, and the cut state to the GPU.</summary>
    public void SetGrassDataBase(bool full)
    {
        var shader = m_InstantiatedComputeShader;
        var settings = currentPresets;
        if (shader is null || settings is null || m_InstantiatedMaterial is null) return;
        shader.SetFloat("_Time", Time.TimeSinceStart);
        shader.SetFloat("_GrassRandomHeightMin", settings.grassRandomHeightMin);
        shader.SetFloat("_GrassRandomHeightMax", settings.grassRandomHeightMax);
        shader.SetFloat("_WindSpeed", settings.windSpeed);
        shader.SetFloat("_WindStrength", settings.windStrength);
        if (full)
        {
            shader.SetFloat("_MinFadeDist", settings.minFadeDistance);
            shader.SetFloat("_MaxFadeDist", settings.maxDrawDistance);
            interactors = FindObjectsOfType<ShaderInteractor>().ToArray();
        }
        else if (grassData.Count > FastFadeBladeLimit)
        {
            shader.SetFloat("_MinFadeDist", 40f);
            shader.SetFloat("_MaxFadeDist", 50f);
        }
        else
        {
            shader.SetFloat("_MinFadeDist", settings.minFadeDistance);
            shader.SetFloat("_MaxFadeDist", settings.maxDrawDistance);
        }
        shader.SetFloat("_InteractorStrength", settings.affectStrength);
        shader.SetFloat("_BladeRadius", settings.bladeRadius);
        shader.SetFloat("_BladeForward", settings.bladeForwardAmount);
        shader.SetFloat("_BladeCurve", MathF.Max(settings.bladeCurveAmount, 0f));
        shader.SetFloat("_BottomWidth", settings.bottomWidth);
        shader.SetFloat("_MinHeight", settings.MinHeight);
        shader.SetFloat("_MinWidth", settings.MinWidth);
        shader.SetFloat("_MaxHeight", settings.MaxHeight);
        shader.SetFloat("_MaxWidth", settings.MaxWidth);
        m_BladesPerVertex = m_Segments = 0;
        ApplyQuality(settings);
        m_InstantiatedMaterial.SetColor("_TopTint", settings.topTint);
        m_InstantiatedMaterial.SetColor("_BottomTint", settings.bottomTint);
        UploadCuts(0, cutIDs.Length);
    }

    /// <summary>Sets the box around every stored root position: a unit box on the first root, grown over the rest.</summary>
    public void UpdateBounds()
    {
        if (grassData.Count == 0) return;
        bounds = new Bounds(grassData[0].position, Vector3.One);
        var min = bounds.Min;
        var max = bounds.Max;
        var roots = CollectionsMarshal.AsSpan(grassData);
        for (var i = 0; i < roots.Length; i++)
        {
            min = Vector3.Min(min, roots[i].position);
            max = Vector3.Max(max, roots[i].position);
        }
        bounds.SetMinMax(min, max);
    }

    /// <summary>
    /// Builds the culling tree over every root (full), or lists every blade as visible (fast). A fast setup
    /// keeps the tree of the last full one, which cutting and the mower's queries go through; only when there
    /// is none, or it was built over other roots, does it build one (and the box around the roots) first.
    /// </summary>
    public void SetupQuadTree(bool full)
    {
        if (!full)
        {
            GrassFastList(grassData.Count);
            if (cullingTree is not null && ReferenceEquals(m_TreeRoots, grassData) && m_TreeRootCount == grassData.Count) return;
            UpdateBounds();
        }
        var tree = new CullingTreeNode(bounds, currentPresets?.cullingTreeDepth ?? 1);
        var roots = CollectionsMarshal.AsSpan(grassData);
        for (var i = 0; i < roots.Length; i++) tree.FindLeaf(roots[i].position, i);
        tree.ClearEmpty();
        cullingTree = tree;
        m_TreeRoots = grassData;
        m_TreeRootCount = grassData.Count;
    }

    /// <summary>Makes every blade visible, in ID order, and uploads the list at once.</summary>
    public void GrassFastList(int count)
    {
        grassVisibleIDList.Clear();
        for (var i = 0; i < count; i++) grassVisibleIDList.Add(i);
        UploadVisibleIDs();
    }

    /// <summary>Culls the tree's leaves against the main camera's view volume, when the camera has moved or turned since the last culling.</summary>
    public void GetFrustumData()
    {
        var camera = m_MainCamera;
        if (!camera.IsAlive()) return;
        var position = camera!.Transform.Position;
        var rotation = camera.Transform.Rotation;
        if (m_hasCachedCamera && MathF.Abs(Quaternion.Dot(rotation, m_cachedCamRot)) > 0.999999f
            && Vector3.DistanceSquared(position, m_cachedCamPos) < 1e-10f)
            return;
        m_cachedCamPos = position;
        m_cachedCamRot = rotation;
        m_hasCachedCamera = true;
        if (m_fastMode || cullingTree is null) return;

        cameraOriginalFarPlane = camera.FarClipPlane;
        camera.FarClipPlane = currentPresets!.maxDrawDistance;
        GeometryUtility.CalculateFrustumPlanes(camera.ViewProjectionMatrix, cameraFrustumPlanes);
        camera.FarClipPlane = cameraOriginalFarPlane;
        // The tree holds stored root positions: bring the planes into the field's own frame.
        var toTree = Matrix4x4.Transpose(Transform.LocalToWorldMatrix);
        for (var i = 0; i < cameraFrustumPlanes.Length; i++)
        {
            var p = cameraFrustumPlanes[i];
            var local = Vector4.Transform(new Vector4(p.Normal, p.D), toTree);
            cameraFrustumPlanes[i] = new Plane(local.X, local.Y, local.Z, local.W);
        }
        BoundsListVis.Clear();
        grassVisibleIDList.Clear();
        cullingTree.RetrieveLeaves(cameraFrustumPlanes, BoundsListVis, grassVisibleIDList);
        UploadVisibleIDs();
    }

    /// <summary>Sends the per-frame values: time, the field's transform, the interactors and the camera position.</summary>
    public void SetGrassDataUpdate()
    {
        var shader = m_InstantiatedComputeShader!;
        shader.SetFloat("_Time", Time.TimeSinceStart);
        shader.SetMatrix("_LocalToWorld", Transform.LocalToWorldMatrix);
        if (interactors.Length > 0)
        {
            var count = 0;
            for (var i = 0; i < interactors.Length && count < m_InteractorValues.Length; i++)
            {
                var interactor = interactors[i];
                if (!interactor.IsAlive()) continue;
                m_InteractorValues[count++] = new Vector4(interactor.Transform.Position, interactor.radius);
            }
            shader.SetVectorArray(shaderID, m_InteractorValues.AsSpan(0, count));
            shader.SetFloat("_InteractorsLength", count);
        }
        if (m_MainCamera.IsAlive()) shader.SetVector("_CameraPositionWS", new Vector4(m_MainCamera!.Transform.Position, 0f));
        if (currentPresets is { } settings) ApplyQuality(settings);
    }

    // Blades per root and segments per blade under the preset; the buffers are sized for the settings' full counts.
    private void ApplyQuality(SO_GrassSettings settings)
    {
        var quality = Quality;
        var allowed = Math.Clamp(settings.allowedBladesPerVertex, 1, GrassBladeParameters.MaxBladesPerVertex);
        var blades = Math.Clamp((int)MathF.Round(allowed * quality.Density), 1, allowed);
        if (blades != m_BladesPerVertex)
        {
            m_BladesPerVertex = blades;
            m_InstantiatedComputeShader?.SetInt("_MaxBladesPerVertex", blades);
        }
        var segments = Math.Min(Math.Clamp(settings.allowedSegmentsPerBlade, 1, GrassBladeParameters.MaxSegmentsPerBlade), quality.MaxSegments);
        if (segments == m_Segments) return;
        m_Segments = segments;
        m_InstantiatedComputeShader?.SetInt("_MaxSegmentsPerBlade", segments);
    }

    private void UploadVisibleIDs()
    {
        if (m_VisibleIDBuffer is null) return;
        var ids = CollectionsMarshal.AsSpan(grassVisibleIDList);
        // Later entries keep what earlier uploads left; the kernel never reads past the visible count.
        m_VisibleIDBuffer.SetData<int>(ids[..Math.Min(ids.Length, m_VisibleIDBuffer.Count)]);
        m_InstantiatedComputeShader?.SetInt("_VisibleCount", grassVisibleIDList.Count);
    }

    private void UploadCuts(int first, int count)
    {
        if (m_CutBuffer is null || count <= 0) return;
        m_CutBuffer.SetData<float>(cutIDs.AsSpan(first, count), first);
        m_CutBytesUploaded += count * 4L;
    }

    /// <summary>Frees every GPU resource the setup made. The tree stays for a fast setup to reuse; queries wait for the next setup.</summary>
    public void Teardown()
    {
        if (m_Initialized)
        {
            m_InstantiatedComputeShader?.Release();
            m_SourceVertBuffer?.Release();
            m_DrawBuffer?.Release();
            m_ArgsBuffer?.Release();
            m_VisibleIDBuffer?.Release();
            m_CutBuffer?.Release();
        }
        m_InstantiatedComputeShader = null;
        m_InstantiatedMaterial = null;
        m_SourceVertBuffer = m_DrawBuffer = m_ArgsBuffer = m_VisibleIDBuffer = m_CutBuffer = null;
        m_DispatchSize = 0;
        m_Initialized = false;
    }
}
