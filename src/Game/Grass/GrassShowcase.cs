/*
 * Builds a field of blade roots when the component is enabled, then redraws it each frame from
 * buffers that stay on the GPU. OnEnable runs Setup, which creates and fills the buffers, binds
 * them and sends the fixed shape settings. Update runs Frame, which sends the camera, wind and
 * pushers, clears the counters, dispatches the kernel and draws; OnDisable runs Teardown. Kernel
 * and material share the triangle buffer, and the draw takes its vertex count from the argument
 * buffer, so reset, dispatch and draw must keep that order. A null shader field marks the field as
 * not set up.
 */
using System.Numerics;

/// <summary>
/// A field of grass blades made on the GPU every frame: kernel "Main" of "GrassBlades" culls each blade
/// against the camera's view volume, appends its triangles and counts their vertices into the indirect
/// arguments, and one procedural indirect draw shows them. Wind comes from the global "_WindStrength".
/// </summary>
public sealed class GrassShowcase : Behaviour
{
    [Authored] private int _bladeCount = 100_000;
    [Authored] private float _fieldSize = 80f;
    [Authored] private int _seed = 7;
    [Authored] private int _segments = 2;
    [Authored] private Camera? _camera;
    [Authored] private float _minFadeDistance = 40f;
    [Authored] private float _maxDrawDistance = 125f;
    [Authored] private float _windStrength = 0.25f;
    [Authored] private float _windSpeed = 2f;
    [Authored] private Transform[] _pushers = [];
    [Authored] private float _pusherRadius = 1.5f;
    [Authored] private float _pushStrength = 1f;
    [Authored] private Color _topTint = new(0.55f, 0.9f, 0.35f, 1f);
    [Authored] private Color _bottomTint = new(0.1f, 0.35f, 0.1f, 1f);

    [NonSerialized] private ComputeShader? _shader;
    [NonSerialized] private ProceduralMaterial? _material;
    [NonSerialized] private ComputeBuffer? _sources, _visible, _cuts, _triangles, _args;
    [NonSerialized] private int _kernel;
    [NonSerialized] private uint _groupSize;
    [NonSerialized] private Bounds _bounds;
    [NonSerialized] private readonly Vector4[] _planes = new Vector4[6];
    [NonSerialized] private readonly Plane[] _cameraPlanes = new Plane[6];
    /// <summary>
    /// Reused every frame; its length caps how many pushers are sent.
    /// </summary>
    [NonSerialized] private readonly Vector4[] _pushing = new Vector4[GrassBladeParameters.MaxInteractors];
    /// <summary>
    /// Vertex count 0, instance count 1 and zero start offsets: five uints, matching the 20-byte
    /// argument buffer. The kernel raises the first word; the instance count must stay 1 or nothing
    /// is drawn.
    /// </summary>
    [NonSerialized] private readonly uint[] _argsReset = [0, 1, 0, 0, 0];

    /// <summary>
    /// Setup sizes the buffers from this value, so after changing it on a running field, disable
    /// and enable the component to rebuild them.
    /// </summary>
    public int BladeCount { get => _bladeCount; set => _bladeCount = value; }
    public float FieldSize { get => _fieldSize; set => _fieldSize = value; }
    public int Segments { get => _segments; set => _segments = value; }
    /// <summary>The camera that culls the field; the main camera when none is set.</summary>
    public Camera? Camera { get => _camera; set => _camera = value; }
    public float WindStrength { get => _windStrength; set => _windStrength = value; }

    /// <summary>Objects that push the blades aside within <see cref="PusherRadius"/> (at most 16).</summary>
    public Transform[] Pushers { get => _pushers; set => _pushers = value ?? []; }
    public float PusherRadius { get => _pusherRadius; set => _pusherRadius = value; }

    /// <summary>Triangles each drawn blade makes.</summary>
    public int TrianglesPerBlade => 2 * Math.Clamp(_segments, 1, 4) - 1;

    /// <summary>
    /// True from a Setup with a positive blade count until Teardown.
    /// </summary>
    public bool IsSetUp => _shader is not null;
    public ComputeBuffer? ArgsBuffer => _args;
    public ComputeBuffer? TriangleBuffer => _triangles;
    public ProceduralMaterial? Material => _material;
    public Bounds DrawBounds => _bounds;

    /// <summary>The camera's view-projection used for the last culling.</summary>
    public Matrix4x4 LastViewProjection { get; private set; }

    /// <summary>Blades that passed the kernel's culling in the last dispatch (reads the GPU back: tests and tools only).</summary>
    public int ReadVisibleBladeCount()
    {
        // Without an argument buffer nothing was dispatched, so the count is 0.
        if (_args is null) return 0;
        Span<uint> words = stackalloc uint[5];
        _args.GetData(words);
        // The first word counts vertices, so it is divided by 3 and then by the triangles per
        // blade. With 2 segments a blade has 3 triangles, so 900 vertices mean 100 blades.
        return (int)(words[0] / 3 / (uint)TrianglesPerBlade);
    }

    protected override void OnEnable() => Setup();

    protected override void OnDisable() => Teardown();

    protected override void Update() => Frame();

    /// <summary>The blade roots of the field: a jittered grid, deterministic from the seed.</summary>
    public static GrassBladeRoot[] MakeRoots(int count, float size, int seed)
    {
        var roots = new GrassBladeRoot[count];
        // The smallest square grid that holds all the roots. For 100,000 roots the side is 317
        // cells, and over a size of 80 each cell is about 0.25 wide; index 99,999 falls in row
        // 315, so the grid's end stays unfilled.
        var side = (int)MathF.Ceiling(MathF.Sqrt(count));
        var step = size / side;
        for (var i = 0; i < count; i++)
        {
            // Hashing the index with the seed makes each root independent of the others, so the
            // same arguments give the same field.
            var h = GrassBladeGeometry.Hash((uint)(i * 2 + seed * 7919));
            var jx = GrassBladeGeometry.Random01(h) - 0.5f;
            var jz = GrassBladeGeometry.Random01(GrassBladeGeometry.Hash(h)) - 0.5f;
            // The column is the index modulo the side, the row below is the quotient. The 0.5
            // centres the root in its cell, the jitter moves it up to half a cell either way, and
            // subtracting half the size centres the field on the origin.
            var x = (i % side + 0.5f + jx) * step - size * 0.5f;
            var z = (i / side + 0.5f + jz) * step - size * 0.5f;
            // Heights run from 0.6 to 1.2. The offsets h + 1 and h + 2 give height and colour
            // hashes of their own, so they don't follow the position jitter.
            var tall = 0.6f + 0.6f * GrassBladeGeometry.Random01(GrassBladeGeometry.Hash(h + 1));
            var green = 0.7f + 0.3f * GrassBladeGeometry.Random01(GrassBladeGeometry.Hash(h + 2));
            roots[i] = new GrassBladeRoot(new Vector3(x, 0f, z), Vector3.UnitY, new Vector2(0.08f, tall), new Vector3(0.35f * green, green, 0.25f));
        }
        return roots;
    }

    private void Setup()
    {
        // Releases what an earlier Setup made, so running it again doesn't leak GPU buffers.
        Teardown();
        // An empty field leaves the shader null, and Frame then returns at once.
        if (_bladeCount <= 0) return;
        var roots = MakeRoots(_bladeCount, _fieldSize, _seed);
        var n = roots.Length;
        _shader = ComputeShader.Load(GrassBladeKernels.ShaderName);
        _material = new ProceduralMaterial("GrassBlades");
        _sources = new ComputeBuffer(n, GrassBladeRoot.Stride, ComputeBufferType.Structured, "_SourceVertices");
        _visible = new ComputeBuffer(n, 4, ComputeBufferType.Structured, "_VisibleIDBuffer");
        _cuts = new ComputeBuffer(n, 4, ComputeBufferType.Structured, "_CutBuffer");
        // Room for the worst case, when every blade passes culling: 100,000 blades with 2 segments
        // need 300,000 triangles.
        _triangles = new ComputeBuffer(n * TrianglesPerBlade, GrassDrawTriangle.Stride, ComputeBufferType.Append, "_DrawTriangles");
        _args = new ComputeBuffer(1, 20, ComputeBufferType.IndirectArguments, "_IndirectArgsBuffer");
        _sources.SetData(roots);
        var ids = new uint[n];
        // Lists every root by its own index, so the CPU does no culling and leaves it all to the
        // kernel.
        for (var i = 0; i < n; i++) ids[i] = (uint)i;
        _visible.SetData(ids);
        var cuts = new float[n];
        // Every root starts with -1 in the cut buffer, and this class doesn't write the buffer
        // again.
        Array.Fill(cuts, -1f);
        _cuts.SetData(cuts);

        _kernel = _shader.FindKernel(GrassBladeKernels.KernelName);
        _shader.SetBuffer(_kernel, "_SourceVertices", _sources);
        _shader.SetBuffer(_kernel, "_VisibleIDBuffer", _visible);
        _shader.SetBuffer(_kernel, "_CutBuffer", _cuts);
        _shader.SetBuffer(_kernel, "_DrawTriangles", _triangles);
        _shader.SetBuffer(_kernel, "_IndirectArgsBuffer", _args);
        // The material reads the very buffer the kernel appends to, so the triangles are never
        // copied.
        _material.SetBuffer("_DrawTriangles", _triangles);
        _material.SetColor("_TopTint", _topTint);
        _material.SetColor("_BottomTint", _bottomTint);
        // Only the x size is kept, because Frame dispatches one group in y and z.
        _shader.GetKernelThreadGroupSizes(_kernel, out _groupSize, out _, out _);
        _shader.SetInt("_NumSourceVertices", n);
        _shader.SetInt("_MaxSegmentsPerBlade", _segments);
        _shader.SetFloat("_MinHeight", 0.05f);
        _shader.SetFloat("_MaxHeight", 2f);
        _shader.SetFloat("_MinWidth", 0.01f);
        _shader.SetFloat("_MaxWidth", 1f);
        _shader.SetFloat("_GrassRandomHeightMin", 0f);
        _shader.SetFloat("_GrassRandomHeightMax", 0.3f);
        _shader.SetFloat("_BladeForward", 0.3f);
        _shader.SetFloat("_BladeCurve", 2f);
        _shader.SetFloat("_WindSpeed", _windSpeed);
        _shader.SetFloat("_MinFadeDist", _minFadeDistance);
        _shader.SetFloat("_MaxFadeDist", _maxDrawDistance);

        // The box is centred on the field in x and z and reaches from the ground to 2.5 up: for a
        // size of 80, from (-40, 0, -40) to (40, 2.5, 40).
        var min = new Vector3(-_fieldSize * 0.5f, 0f, -_fieldSize * 0.5f);
        _bounds = new Bounds(Vector3.Zero, Vector3.One);
        _bounds.SetMinMax(min, -min + new Vector3(0f, 2.5f, 0f));
    }

    private void Frame()
    {
        if (_shader is null || _args is null || _triangles is null || _material is null) return;
        // A shader global, set before the camera check, so it is refreshed even on frames that
        // draw nothing.
        ShaderGlobals.SetGlobalFloat("_WindStrength", _windStrength);
        var camera = _camera.IsAlive() ? _camera : Camera.Main;
        if (camera is null || !camera.IsAlive()) return;
        var cameraPosition = camera.Transform.Position;
        var viewProjection = camera.ViewProjectionMatrix;
        LastViewProjection = viewProjection;
        GeometryUtility.CalculateFrustumPlanes(viewProjection, _cameraPlanes);
        // Packs each plane as normal in xyz and distance in w, the form the vector array takes.
        for (var i = 0; i < 6; i++) _planes[i] = new Vector4(_cameraPlanes[i].Normal, _cameraPlanes[i].D);
        _shader.SetVectorArray("_FrustumPlanes", _planes);
        _shader.SetVector("_CameraPositionWS", new Vector4(cameraPosition, 0f));
        _shader.SetFloat("_Time", Time.TimeSinceStart);
        _shader.SetMatrix("_LocalToWorld", Transform.LocalToWorldMatrix);
        var pushers = 0;
        foreach (var pusher in _pushers)
        {
            // Dead pushers are skipped and the living ones packed to the front; once the array is
            // full, the rest are ignored.
            if (!pusher.IsAlive() || pushers == _pushing.Length) continue;
            _pushing[pushers++] = new Vector4(pusher.Position, _pusherRadius);
        }
        // Sends only the filled part, so entries left from earlier frames are not passed on.
        _shader.SetVectorArray("_PositionsMoving", _pushing.AsSpan(0, pushers));
        _shader.SetFloat("_InteractorsLength", pushers);
        _shader.SetFloat("_InteractorStrength", _pushStrength);

        // Both resets must come before the dispatch: otherwise new triangles would be appended
        // after last frame's, and the vertex count would keep growing.
        _triangles.SetCounterValue(0);
        _args.SetData<uint>(_argsReset);
        // Division rounds down, so one more group covers the remainder. With groups of 64, 100,000
        // blades give 1562 full groups and 32 left over, hence 1563; an exact multiple gets one
        // extra group.
        var groups = (int)((uint)_bladeCount / _groupSize) + 1;
        _shader.Dispatch(_kernel, groups, 1, 1);
        var bounds = _bounds;
        // The box was built around the origin, so it is moved to the object's current position for
        // this draw.
        bounds.Center += Transform.Position;
        GpuDraw.DrawProceduralIndirect(_material, bounds, GpuTopology.Triangles, _args, 0, ShadowCastingMode.Off, true, GameObject.Layer);
    }

    private void Teardown()
    {
        _shader?.Release();
        _sources?.Release();
        _visible?.Release();
        _cuts?.Release();
        _triangles?.Release();
        _args?.Release();
        // Clearing the fields stops Frame from using released buffers and lets Teardown run twice
        // without releasing anything again.
        _shader = null;
        _material = null;
        _sources = _visible = _cuts = _triangles = _args = null;
    }
}
