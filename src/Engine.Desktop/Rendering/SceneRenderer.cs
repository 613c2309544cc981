using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

// Silk.NET.OpenGL has a Texture too; here it is always the engine's.
using Texture = Engine.Rendering.Texture;

/// <summary>
/// Forward renderer of the <see cref="RenderWorld"/>: a shadow map from the sun light, opaque meshes
/// in instanced draws grouped by material and mesh, the sky where nothing was drawn, then transparent
/// meshes back to front. Cameras with render textures draw first, then screen cameras by depth.
/// Multisampling, shadows and the shadow map's size follow <see cref="Quality"/>.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GL _gl;
    private readonly ShaderProgram?[] _lit = new ShaderProgram?[LitVariant.Count];
    // The camera whose values each lit program holds, so a program switch mid-pass sets them once.
    private readonly long[] _litCamera = new long[LitVariant.Count];
    private long _camera;
    private int _shadowTaps;
    private LitUniforms _uniforms;
    private readonly ShaderProgram _shadow;
    private readonly ShaderProgram _sky;
    private ShadowMap? _shadowMap;
    private readonly uint _emptyVao;
    private readonly InstanceRing _ring;
    private readonly ScenePreparer _preparer = new();
    private readonly ShadowFit _shadowFit = new();
    private readonly ShadowCache _shadowCache = new();
    private int _sinceFlush;
    private int _flushTriangles;
    private readonly MultisampleTarget _multisample;
    private readonly Dictionary<int, GpuMesh> _meshes = [];
    private readonly Dictionary<int, RenderTarget> _targets = [];
    private readonly List<Camera> _cameraOrder = [];
    private readonly bool _ownsTimer;
    private IReadOnlyList<RenderPass> _passes = [];
    private readonly string _litVertex;
    private readonly string _litFragment;

    /// <summary>
    /// A renderer on the current GL context; shaders compile here (the lit variants on first use).
    /// <paramref name="timer"/> is the frame's pass timer (one of its own when none is given);
    /// <paramref name="shaderDirectory"/> holds the shader files (the assets' folder when not given).
    /// </summary>
    public SceneRenderer(GL gl, RenderPassTimer? timer = null, string? shaderDirectory = null)
    {
        _gl = gl;
        Textures = new TextureCache(gl);
        _litVertex = ShaderFiles.Read(shaderDirectory, "Lit.vert.glsl");
        _litFragment = ShaderFiles.Read(shaderDirectory, "Lit.frag.glsl");
        _shadow = ShaderFiles.Load(gl, shaderDirectory, "Shadow");
        _sky = ShaderFiles.Load(gl, shaderDirectory, "Sky");
        _emptyVao = gl.GenVertexArray();
        _ring = new InstanceRing(gl, 4096);
        _multisample = new MultisampleTarget(gl);
        _ownsTimer = timer is null;
        Timer = timer ?? new RenderPassTimer(gl, RenderPassTimer.SceneStageCount);
        // The plainest variant is what any scene draws first; the others compile when a preset or material needs them.
        Lit(default);
    }

    /// <summary>GL copies of the world's textures.</summary>
    public TextureCache Textures { get; }

    /// <summary>CPU and GPU time per pass.</summary>
    public RenderPassTimer Timer { get; }

    /// <summary>The preset the next frames follow (multisampling, shadows, shadow-map size).</summary>
    public QualityPreset Quality { get; set; } = QualityPresetTable.Default[QualityLevel.High];

    /// <summary>
    /// Triangles sent before the renderer flushes (0: never), on presets that multisample or draw
    /// shadows. A tile-binning software rasteriser starts on the triangles only at a flush; on
    /// those presets its rasterising outweighs the sending, and flushing partway lets it work on
    /// one part of the frame while the next is still being sent.
    /// </summary>
    public int FlushTriangles { get; set; }

    /// <summary>
    /// The frame's procedural draws (geometry the GPU made, such as grass): their boxes take part in the
    /// shadow fit, and those that cast are drawn into the light's map by <see cref="Procedural"/>.
    /// </summary>
    public IReadOnlyList<ProceduralIndirectDraw> ProceduralDraws { get; set; } = [];

    /// <summary>Draws the procedural casters into the shadow map; without it they cast nothing.</summary>
    public GlProceduralRenderer? Procedural { get; set; }

    /// <summary>The shadow map of the camera being drawn, for the passes run inside it.</summary>
    public CameraShadows Shadows { get; private set; }

    /// <summary>Procedural casters drawn into the shadow map in the last frame.</summary>
    public int ProceduralCastersDrawn { get; private set; }

    /// <summary>Draw calls of the last frame (for the benchmarks and the overlay).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame.</summary>
    public int InstancesDrawn { get; private set; }

    /// <summary>Triangles sent in the last frame, shadow map included.</summary>
    public long TrianglesDrawn { get; private set; }

    /// <summary>Samples per pixel of the last frame's screen cameras (1: none).</summary>
    public int Samples { get; private set; } = 1;

    /// <summary>Texels per side of the shadow map of the last frame; 0 when no shadows were drawn.</summary>
    public int ShadowMapSize { get; private set; }

    /// <summary>
    /// Draws every camera of the world, render textures first, then the screen. Each camera runs the
    /// <see cref="RenderStage.AfterOpaque"/> and <see cref="RenderStage.AfterTransparent"/> passes of
    /// <paramref name="passes"/> at those points, in list order.
    /// </summary>
    public void RenderFrame(RenderWorld world, int screenWidth, int screenHeight, IReadOnlyList<RenderPass>? passes = null)
    {
        _passes = passes ?? [];
        if (_ownsTimer) Timer.BeginFrame();
        _ring.BeginFrame();
        _sinceFlush = 0;
        _flushTriangles = Quality.Multisampling > 1 || Quality.Shadows != LightShadows.None ? FlushTriangles : 0;
        DrawCalls = 0;
        InstancesDrawn = 0;
        TrianglesDrawn = 0;
        ShadowMapSize = 0;
        ProceduralCastersDrawn = 0;
        _frame++;
        SweepIdleMeshes();
        _cameraOrder.Clear();
        // Index loops: foreach over the interface lists would allocate an enumerator every frame.
        var cameras = world.Cameras;
        var requests = world.RenderRequests;
        for (var i = 0; i < cameras.Count; i++) if (cameras[i].TargetTexture is not null) _cameraOrder.Add(cameras[i]);
        for (var i = 0; i < requests.Count; i++) if (requests[i].TargetTexture is not null && !_cameraOrder.Contains(requests[i])) _cameraOrder.Add(requests[i]);
        var firstScreen = _cameraOrder.Count;
        for (var i = 0; i < cameras.Count; i++) if (cameras[i].TargetTexture is null) _cameraOrder.Add(cameras[i]);
        for (var i = 0; i < requests.Count; i++) if (requests[i].TargetTexture is null && !_cameraOrder.Contains(requests[i])) _cameraOrder.Add(requests[i]);
        SortByDepth(_cameraOrder, 0, firstScreen);
        SortByDepth(_cameraOrder, firstScreen, _cameraOrder.Count - firstScreen);
        world.ClearRenderRequests();

        var multisample = Quality.Multisampling > 1 && _cameraOrder.Count > firstScreen && _multisample.Ensure(screenWidth, screenHeight, Quality.Multisampling);
        Samples = multisample ? _multisample.Samples : 1;
        var screen = multisample ? _multisample.Framebuffer : 0u;
        if (_cameraOrder.Count == firstScreen)
        {
            // No screen camera: show the sky colour rather than garbage.
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            _gl.Viewport(0, 0, (uint)screenWidth, (uint)screenHeight);
            var h = world.HorizonColor;
            _gl.ClearColor(h.R, h.G, h.B, 1f);
            _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        }
        foreach (var camera in _cameraOrder) RenderCamera(world, camera, screenWidth, screenHeight, screen);
        if (multisample)
        {
            Timer.Begin(SceneStage.Resolve);
            _multisample.ResolveToWindow();
        }
        Timer.End();
        _ring.EndFrame();
    }

    private void RunPasses(RenderStage stage, Camera camera, Matrix4x4 viewProjection, int screenWidth, int screenHeight)
    {
        var passes = _passes;
        for (var i = 0; i < passes.Count; i++)
        {
            if (passes[i].Stage == stage) passes[i].Run(new RenderPassContext(screenWidth, screenHeight, camera, viewProjection));
        }
    }

    private static void SortByDepth(List<Camera> cameras, int start, int count)
    {
        // Insertion sort: few cameras, and no allocation.
        for (var i = start + 1; i < start + count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= start && cameras[j].Depth > c.Depth)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }
            cameras[j + 1] = c;
        }
    }

    private ShaderProgram Lit(LitVariant variant)
        => _lit[variant.Index] ??= new ShaderProgram(_gl, variant.Name, ShaderFiles.WithDefine(_litVertex, variant.Defines), ShaderFiles.WithDefine(_litFragment, variant.Defines));

    /// <summary>Compiles every lit variant now (they are otherwise built on first use), so a driver that rejects one says so at once.</summary>
    internal void BuildAllLitVariants()
    {
        for (var taps = 0; taps < 3; taps++)
            foreach (var textured in (ReadOnlySpan<bool>)[false, true])
                foreach (var vertexLit in (ReadOnlySpan<bool>)[false, true])
                    Lit(new LitVariant(taps, textured, vertexLit));
    }

    /// <summary>Makes a lit variant current, giving it this camera's values if it has not had them yet.</summary>
    private ShaderProgram UseLit(LitVariant variant)
    {
        var program = Lit(variant);
        program.Use();
        if (_litCamera[variant.Index] == _camera) return program;
        _litCamera[variant.Index] = _camera;
        ref readonly var u = ref _uniforms;
        SetMatrix(program, "u_viewProj", u.ViewProjection);
        SetVector(program, "u_lightDir", u.LightDirection);
        SetVector(program, "u_lightColor", u.LightColor);
        SetVector(program, "u_skyColor", u.SkyColor);
        SetVector(program, "u_groundColor", u.GroundColor);
        SetVector(program, "u_horizonColor", u.HorizonColor);
        SetVector(program, "u_cameraPos", u.CameraPosition);
        _gl.Uniform2(program.Location("u_fog"), u.Fog.X, u.Fog.Y);
        _gl.Uniform1(program.Location("u_baseMap"), 0);
        if (variant.Shadows > 0)
        {
            SetMatrix(program, "u_lightViewProj", u.LightViewProjection);
            _gl.Uniform1(program.Location("u_normalBias"), u.NormalBias);
            _gl.Uniform1(program.Location("u_shadowTexel"), u.ShadowTexel);
            _gl.Uniform1(program.Location("u_shadowStrength"), u.ShadowStrength);
            _gl.Uniform1(program.Location("u_shadowMap"), 1);
        }
        return program;
    }

    private ShadowMap ShadowMapOfSize(int size)
    {
        if (_shadowMap is not null && _shadowMap.Size == size) return _shadowMap;
        _shadowMap?.Dispose();
        return _shadowMap = new ShadowMap(_gl, size);
    }

    private void RenderCamera(RenderWorld world, Camera camera, int screenWidth, int screenHeight, uint screenFramebuffer)
    {
        var target = camera.TargetTexture;
        RenderTarget? fbo = null;
        if (target is not null)
        {
            target.MarkInUse();
            fbo = TargetFor(target);
        }
        var framebuffer = fbo?.Framebuffer ?? screenFramebuffer;
        var width = fbo?.Width ?? screenWidth;
        var height = fbo?.Height ?? screenHeight;
        var r = camera.Rect;
        var vx = (int)(r.X * width);
        var vy = (int)(r.Y * height);
        var vw = Math.Max(1, (int)(r.Width * width));
        var vh = Math.Max(1, (int)(r.Height * height));

        var viewProjection = camera.ViewProjectionMatrix;
        var cameraPosition = camera.Transform.Position;
        var sun = world.SunLight;
        var lightDirection = sun?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var mode = sun is null ? LightShadows.None : Quality.ShadowsFor(sun.Shadows);
        ShadowFit? fit = null;
        if (mode != LightShadows.None)
        {
            // Shadows fall within the light's distance ahead of the camera; the fit narrows that to what is seen.
            var distance = MathF.Min(sun!.ShadowDistance, camera.FarClipPlane);
            fit = _shadowFit;
            fit.Begin(lightDirection, cameraPosition + camera.Transform.Forward * (distance * 0.45f), distance * 0.6f, Quality.ShadowMapSize);
        }

        Timer.Begin(SceneStage.Prepare);
        _preparer.Collect(world, camera, viewProjection, fit, Quality.LowDetailMeshes, Procedural is null ? null : ProceduralDraws);
        var gpuCasters = _preparer.ProceduralCasters.Count;
        var shadows = fit is not null && _preparer.ShadowsVisible && (_preparer.Casters.Count > 0 || gpuCasters > 0);
        var shadowMap = shadows ? ShadowMapOfSize(Quality.ShadowMapSize) : null;
        // GPU-made casters are built anew every frame (the grass sways), so a map holding them is never current.
        var drawShadows = shadows && (gpuCasters > 0 || !_shadowCache.IsCurrent(shadowMap!, fit!.ViewProjection, _preparer));
        var instances = _ring.Reserve(drawShadows ? _preparer.InstanceCount : _preparer.CasterOffset, out var slice);
        _preparer.WriteInstances(instances, casters: drawShadows);
        _ring.Commit();
        if (drawShadows)
        {
            Timer.Begin(SceneStage.Shadows);
            RenderShadows(shadowMap!, fit!.ViewProjection, slice);
            if (gpuCasters > 0) _shadowCache.Forget();
            else _shadowCache.Remember(shadowMap!, fit.ViewProjection, _preparer);
        }
        if (shadows) ShadowMapSize = shadowMap!.Size;

        Timer.Begin(SceneStage.Sky);
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, framebuffer);
        _gl.Viewport(vx, vy, (uint)vw, (uint)vh);
        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor(vx, vy, (uint)vw, (uint)vh);
        Clear(camera);

        Timer.Begin(SceneStage.Opaque);
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.DepthMask(true);
        _gl.Enable(EnableCap.CullFace);
        _gl.CullFace(TriangleFace.Back);
        _gl.FrontFace(FrontFaceDirection.CW);
        _gl.Disable(EnableCap.Blend);

        _camera++;
        var far = camera.FarClipPlane;
        _uniforms = new LitUniforms
        {
            ViewProjection = viewProjection,
            LightDirection = lightDirection,
            LightColor = sun is null ? new Vector3(0.9f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity,
            SkyColor = ToVector3(world.AmbientSkyColor) * world.AmbientIntensity,
            GroundColor = ToVector3(world.AmbientGroundColor) * world.AmbientIntensity,
            HorizonColor = ToVector3(world.HorizonColor),
            CameraPosition = cameraPosition,
            Fog = new Vector2(far * 0.35f, far * 0.95f),
            ShadowStrength = sun?.ShadowStrength ?? 0f,
        };
        _shadowTaps = 0;
        if (shadows)
        {
            _shadowTaps = mode == LightShadows.Hard ? 1 : 2;
            _uniforms.LightViewProjection = fit!.ViewProjection;
            _uniforms.NormalBias = fit.TexelWorldSize * 1.5f;
            _uniforms.ShadowTexel = 1f / shadowMap!.Size;
            _gl.ActiveTexture(TextureUnit.Texture1);
            _gl.BindTexture(TextureTarget.Texture2D, shadowMap.Texture);
        }
        Shadows = shadows ? new CameraShadows(_shadowTaps, shadowMap!.Texture, fit!.ViewProjection, fit.TexelWorldSize * 1.5f, 1f / shadowMap.Size,
            _uniforms.ShadowStrength, ShadeOfUpwardSurface(_uniforms), lightDirection) : default;

        DrawBatches(_preparer.Opaque, 0, slice, true);

        if (camera.ClearFlags == CameraClearFlags.Sky)
        {
            // After the opaque meshes, so only pixels nothing covers pay for the gradient.
            Timer.Begin(SceneStage.Sky);
            DrawSky(world, viewProjection);
        }

        Timer.End();
        RunPasses(RenderStage.AfterOpaque, camera, viewProjection, screenWidth, screenHeight);

        if (_preparer.Transparent.Count > 0)
        {
            Timer.Begin(SceneStage.Transparent);
            _gl.Enable(EnableCap.DepthTest);
            _gl.Enable(EnableCap.Blend);
            _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
            _gl.DepthMask(false);
            DrawBatches(_preparer.Transparent, _preparer.TransparentOffset, slice, false);
            _gl.DepthMask(true);
            _gl.Disable(EnableCap.Blend);
        }
        Timer.End();
        RunPasses(RenderStage.AfterTransparent, camera, viewProjection, screenWidth, screenHeight);
        _gl.Disable(EnableCap.ScissorTest);
        target?.MarkRendered();
    }

    private void RenderShadows(ShadowMap map, Matrix4x4 lightViewProjection, InstanceSlice slice)
    {
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, map.Framebuffer);
        _gl.Viewport(0, 0, (uint)map.Size, (uint)map.Size);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.DepthMask(true);
        _gl.Clear(ClearBufferMask.DepthBufferBit);
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        // Only the faces turned away from the light: half the fill, and surfaces facing the light
        // never shadow themselves. A closed mesh casts the same shadow either way.
        _gl.Enable(EnableCap.CullFace);
        _gl.FrontFace(FrontFaceDirection.CW);
        _gl.CullFace(TriangleFace.Front);
        _gl.Enable(EnableCap.PolygonOffsetFill);
        _gl.PolygonOffset(1.5f, 3f);
        // Casters nearer the light than the fitted range still cast, flattened onto its near end.
        _gl.Enable(EnableCap.DepthClamp);
        _shadow.Use();
        SetMatrix(_shadow, "u_lightViewProj", lightViewProjection);
        DrawBatches(_preparer.Casters, _preparer.CasterOffset, slice, true, bindMaterial: false);
        var gpuCasters = _preparer.ProceduralCasters;
        if (gpuCasters.Count > 0 && Procedural is not null)
        {
            // Blades are thin and seen from both sides: both faces cast. Nearly edge-on to the light, the slope
            // offset would push them behind the ground they stand on; their receivers bias the lookup instead.
            _gl.Disable(EnableCap.CullFace);
            _gl.Disable(EnableCap.PolygonOffsetFill);
            ProceduralCastersDrawn += Procedural.ExecuteShadows(ProceduralDraws, gpuCasters, lightViewProjection);
            _gl.Enable(EnableCap.CullFace);
        }
        _gl.Disable(EnableCap.DepthClamp);
        _gl.Disable(EnableCap.PolygonOffsetFill);
    }

    private void Clear(Camera camera)
    {
        var bg = camera.BackgroundColor;
        _gl.DepthMask(true);
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Sky:
                // Colour too: a whole clear is the cheapest one, and the sky covers whatever stays empty.
                _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
                break;
            case CameraClearFlags.SolidColor:
                _gl.ClearColor(bg.R, bg.G, bg.B, bg.A);
                _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
                break;
            case CameraClearFlags.Depth:
                _gl.Clear(ClearBufferMask.DepthBufferBit | ClearBufferMask.StencilBufferBit);
                break;
        }
    }

    /// <summary>The sky gradient behind everything: drawn at the far plane, so the depth test keeps it off covered pixels.</summary>
    private void DrawSky(RenderWorld world, Matrix4x4 viewProjection)
    {
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.DepthMask(false);
        _gl.Disable(EnableCap.CullFace);
        _gl.Disable(EnableCap.Blend);
        _sky.Use();
        Matrix4x4.Invert(viewProjection, out var inverse);
        SetMatrix(_sky, "u_invViewProj", inverse);
        var k = world.AmbientIntensity;
        SetVector(_sky, "u_skyColor", ToVector3(world.AmbientSkyColor) * k);
        SetVector(_sky, "u_horizonColor", ToVector3(world.HorizonColor));
        SetVector(_sky, "u_groundColor", ToVector3(world.AmbientGroundColor) * k);
        _gl.BindVertexArray(_emptyVao);
        _gl.DrawArrays(Silk.NET.OpenGL.PrimitiveType.Triangles, 0, 3);
        _gl.DepthMask(true);
        DrawCalls++;
    }

    /// <summary>
    /// Draws each run of equal key in the sorted list once, reading its instances from the ring. With
    /// materials, each run uses the lit variant its material needs (textured or not) under the preset.
    /// </summary>
    private void DrawBatches(DrawList list, int listOffset, InstanceSlice slice, bool groupByKey, bool bindMaterial = true)
    {
        var items = list.Items;
        var count = list.Count;
        if (count == 0) return;
        var renderers = _preparer.Renderers;
        // What is already set, so equal neighbours send no state again.
        var program = (ShaderProgram?)null;
        var current = new LitVariant(-1, false, false);
        int unlitLocation = -1, uvLocation = -1;
        var lastUnlit = -1f;
        var lastUv = new Vector4(float.NaN);
        var lastTexture = uint.MaxValue;
        var lastVao = uint.MaxValue;
        var start = 0;
        while (start < count)
        {
            var end = start + 1;
            if (groupByKey)
                while (end < count && items[end].Key == items[start].Key) end++;
            var renderer = renderers[items[start].RendererIndex];
            var mesh = GpuMeshFor(_preparer.MeshOf(items[start].RendererIndex));
            if (bindMaterial)
            {
                var material = renderer.SharedMaterial;
                var variant = new LitVariant(_shadowTaps, material.MainTexture is not null, Quality.VertexLighting);
                if (variant != current)
                {
                    current = variant;
                    program = UseLit(variant);
                    unlitLocation = program.Location("u_unlit");
                    uvLocation = program.Location("u_uvTransform");
                    lastUnlit = -1f;
                    lastUv = new Vector4(float.NaN);
                }
                var unlit = material.Shader == "Unlit" ? 1f : 0f;
                if (unlit != lastUnlit) _gl.Uniform1(unlitLocation, lastUnlit = unlit);
                if (variant.Textured)
                {
                    var scale = material.MainTextureScale;
                    var offset = material.MainTextureOffset;
                    var uv = new Vector4(scale.X, scale.Y, offset.X, offset.Y);
                    if (uv != lastUv) _gl.Uniform4(uvLocation, (lastUv = uv).X, uv.Y, uv.Z, uv.W);
                    var texture = TextureHandle(material.MainTexture);
                    if (texture != lastTexture)
                    {
                        _gl.ActiveTexture(TextureUnit.Texture0);
                        _gl.BindTexture(TextureTarget.Texture2D, lastTexture = texture);
                    }
                }
            }
            if (mesh.Vao != lastVao) _gl.BindVertexArray(lastVao = mesh.Vao);
            var perInstance = Math.Max(1, mesh.IndexCount / 3);
            for (var first = start; first < end;)
            {
                var n = end - first;
                if (_flushTriangles > 0) n = Math.Min(n, Math.Max(1, (_flushTriangles - _sinceFlush) / perInstance));
                _gl.BindVertexBuffer(InstanceData.Binding, slice.Buffer, slice.OffsetOf(listOffset + first), (uint)InstanceData.Size);
                _gl.DrawElementsInstanced(Silk.NET.OpenGL.PrimitiveType.Triangles, (uint)mesh.IndexCount, DrawElementsType.UnsignedInt, null, (uint)n);
                DrawCalls++;
                first += n;
                _sinceFlush += n * perInstance;
                if (_flushTriangles > 0 && _sinceFlush >= _flushTriangles)
                {
                    _gl.Flush();
                    _sinceFlush = 0;
                }
            }
            InstancesDrawn += end - start;
            TrianglesDrawn += (long)mesh.IndexCount / 3 * (end - start);
            start = end;
        }
        _gl.BindVertexArray(0);
    }

    /// <summary>The GL texture for a material texture; white when there is none.</summary>
    public uint TextureHandle(Texture? texture) => texture switch
    {
        Texture2D t2 => Textures.Get(t2),
        RenderTexture rt => TargetFor(rt).ColorTexture,
        _ => Textures.White,
    };

    private RenderTarget TargetFor(RenderTexture texture)
    {
        if (_targets.TryGetValue(texture.Id, out var target) && target.Width == texture.Width && target.Height == texture.Height) return target;
        target?.Dispose();
        target = new RenderTarget(_gl, texture) { Source = new WeakReference<RenderTexture>(texture) };
        _targets[texture.Id] = target;
        return target;
    }

    private GpuMesh GpuMeshFor(Mesh mesh)
    {
        if (!_meshes.TryGetValue(mesh.Id, out var gpu))
        {
            gpu = new GpuMesh(_gl, mesh);
            _meshes[mesh.Id] = gpu;
        }
        else if (gpu.Version != mesh.Version)
        {
            gpu.Upload(mesh);
        }
        gpu.LastUsedFrame = _frame;
        return gpu;
    }

    /// <summary>Frees GPU copies of meshes not drawn for a while; a mesh drawn again is simply uploaded again.</summary>
    private void SweepIdleMeshes()
    {
        if (_frame % SweepInterval != 0) return;
        _idle.Clear();
        foreach (var (id, gpu) in _meshes)
            if (_frame - gpu.LastUsedFrame > IdleFrames) _idle.Add(id);
        foreach (var id in _idle)
        {
            _meshes[id].Dispose();
            _meshes.Remove(id);
        }
        // Render textures the game released or dropped give their framebuffers back.
        _idle.Clear();
        foreach (var (id, target) in _targets)
            if (target.Source is null || !target.Source.TryGetTarget(out var texture) || texture.Released) _idle.Add(id);
        foreach (var id in _idle)
        {
            _targets[id].Dispose();
            _targets.Remove(id);
        }
    }

    /// <summary>Framebuffers of render textures held now.</summary>
    public int RenderTargetCount => _targets.Count;

    private const int SweepInterval = 600;
    private const int IdleFrames = 1800;
    private readonly List<int> _idle = [];
    private long _frame;

    /// <summary>GPU mesh copies held now.</summary>
    public int GpuMeshCount => _meshes.Count;

    private void SetMatrix(ShaderProgram program, string name, Matrix4x4 m)
        => _gl.UniformMatrix4(program.Location(name), 1, false, (float*)&m);

    private void SetVector(ShaderProgram program, string name, Vector3 v) => _gl.Uniform3(program.Location(name), v.X, v.Y, v.Z);

    private static Vector3 ToVector3(Color c) => new(c.R, c.G, c.B);

    // What the lit shader leaves of an upward surface's light in full shadow: its ambient share.
    private static Vector3 ShadeOfUpwardSurface(in LitUniforms u)
    {
        var ambient = u.SkyColor * 0.62f;
        var direct = u.LightColor * (Math.Clamp((-u.LightDirection.Y + 0.4f) / 1.4f, 0f, 1f) * 0.62f);
        var total = ambient + direct;
        return new Vector3(Share(ambient.X, total.X), Share(ambient.Y, total.Y), Share(ambient.Z, total.Z));
        static float Share(float part, float whole) => whole > 1e-5f ? Math.Clamp(part / whole, 0f, 1f) : 1f;
    }

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        foreach (var t in _targets.Values) t.Dispose();
        _meshes.Clear();
        _targets.Clear();
        Textures.Dispose();
        _shadowMap?.Dispose();
        foreach (var program in _lit) program?.Dispose();
        _shadow.Dispose();
        _sky.Dispose();
        _gl.DeleteVertexArray(_emptyVao);
        _ring.Dispose();
        _multisample.Dispose();
        if (_ownsTimer) Timer.Dispose();
    }
}
