using System.Numerics;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// Forward renderer of the <see cref="RenderWorld"/>: a shadow map from the sun light, the sky,
/// opaque meshes in instanced draws grouped by material and mesh, then transparent meshes back to
/// front. Cameras with render textures draw first, then screen cameras by depth.
/// </summary>
public sealed unsafe class SceneRenderer : IDisposable
{
    private const int ShadowMapSize = 2048;

    private readonly GL _gl;
    private readonly ShaderProgram _lit;
    private readonly ShaderProgram _shadow;
    private readonly ShaderProgram _sky;
    private readonly ShadowMap _shadowMap;
    private readonly uint _emptyVao;
    private readonly uint _instanceBuffer;
    private readonly Dictionary<int, GpuMesh> _meshes = [];
    private readonly Dictionary<int, RenderTarget> _targets = [];
    private readonly List<Camera> _cameraOrder = [];
    private readonly Plane[] _planes = new Plane[6];
    private readonly Plane[] _lightPlanes = new Plane[6];
    private readonly MaterialStates _states = new();
    private int _instanceCapacity;
    private InstanceData[] _instances = new InstanceData[1024];
    private readonly DrawList _opaque = new();
    private readonly DrawList _transparent = new();
    private readonly DrawList _casters = new();
    private IReadOnlyList<MeshRenderer> _renderers = [];
    private IReadOnlyList<RenderPass> _passes = [];

    public SceneRenderer(GL gl)
    {
        _gl = gl;
        Textures = new TextureCache(gl);
        _lit = new ShaderProgram(gl, "Lit", ShaderSources.LitVertex, ShaderSources.LitFragment);
        _shadow = new ShaderProgram(gl, "Shadow", ShaderSources.ShadowVertex, ShaderSources.ShadowFragment);
        _sky = new ShaderProgram(gl, "Sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        _shadowMap = new ShadowMap(gl, ShadowMapSize);
        _emptyVao = gl.GenVertexArray();
        _instanceBuffer = gl.GenBuffer();
        EnsureInstanceCapacity(4096);
    }

    public TextureCache Textures { get; }

    /// <summary>Draw calls of the last frame (for the benchmarks and the overlay).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances drawn in the last frame.</summary>
    public int InstancesDrawn { get; private set; }

    /// <summary>
    /// Draws every camera of the world, render textures first, then the screen. Each camera runs the
    /// <see cref="RenderStage.AfterOpaque"/> and <see cref="RenderStage.AfterTransparent"/> passes of
    /// <paramref name="passes"/> at those points, in list order.
    /// </summary>
    public void RenderFrame(RenderWorld world, int screenWidth, int screenHeight, IReadOnlyList<RenderPass>? passes = null)
    {
        _passes = passes ?? [];
        DrawCalls = 0;
        InstancesDrawn = 0;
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

        if (_cameraOrder.Count == firstScreen)
        {
            // No screen camera: show the sky colour rather than garbage.
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
            _gl.Viewport(0, 0, (uint)screenWidth, (uint)screenHeight);
            var h = world.HorizonColor;
            _gl.ClearColor(h.R, h.G, h.B, 1f);
            _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
        }
        foreach (var camera in _cameraOrder) RenderCamera(world, camera, screenWidth, screenHeight);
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

    private void RenderCamera(RenderWorld world, Camera camera, int screenWidth, int screenHeight)
    {
        var target = camera.TargetTexture;
        RenderTarget? fbo = null;
        if (target is not null)
        {
            target.MarkInUse();
            fbo = TargetFor(target);
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo.Framebuffer);
        }
        else
        {
            _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        }
        var width = fbo?.Width ?? screenWidth;
        var height = fbo?.Height ?? screenHeight;
        var r = camera.Rect;
        var vx = (int)(r.X * width);
        var vy = (int)(r.Y * height);
        var vw = Math.Max(1, (int)(r.Width * width));
        var vh = Math.Max(1, (int)(r.Height * height));

        var viewProjection = camera.ViewProjectionMatrix;
        GeometryUtility.CalculateFrustumPlanes(viewProjection, _planes);
        var cameraPosition = camera.Transform.Position;
        var sun = world.SunLight;
        var lightDirection = sun?.Transform.Forward ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        var wantShadows = sun is not null && sun.Shadows != LightShadows.None;
        if (wantShadows)
        {
            _shadowMap.Fit(camera, lightDirection, MathF.Min(sun!.ShadowDistance, camera.FarClipPlane));
            GeometryUtility.CalculateFrustumPlanes(_shadowMap.ViewProjection, _lightPlanes);
        }
        Collect(world, camera, cameraPosition, wantShadows);
        var shadows = wantShadows && _casters.Count > 0;
        if (shadows) RenderShadows();

        if (fbo is not null) _gl.BindFramebuffer(FramebufferTarget.Framebuffer, fbo.Framebuffer);
        else _gl.BindFramebuffer(FramebufferTarget.Framebuffer, 0);
        _gl.Viewport(vx, vy, (uint)vw, (uint)vh);
        _gl.Enable(EnableCap.ScissorTest);
        _gl.Scissor(vx, vy, (uint)vw, (uint)vh);
        Clear(world, camera, viewProjection);

        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.DepthMask(true);
        _gl.Enable(EnableCap.CullFace);
        _gl.CullFace(TriangleFace.Back);
        _gl.FrontFace(FrontFaceDirection.CW);
        _gl.Disable(EnableCap.Blend);

        _lit.Use();
        SetMatrix(_lit, "u_viewProj", viewProjection);
        SetMatrix(_lit, "u_lightViewProj", _shadowMap.ViewProjection);
        _gl.Uniform1(_lit.Location("u_normalBias"), _shadowMap.TexelWorldSize * 1.5f);
        SetVector(_lit, "u_lightDir", lightDirection);
        var lightColor = sun is null ? new Vector3(0.9f) : new Vector3(sun.Color.R, sun.Color.G, sun.Color.B) * sun.Intensity;
        SetVector(_lit, "u_lightColor", lightColor);
        var ambient = world.AmbientIntensity;
        SetVector(_lit, "u_skyColor", ToVector3(world.AmbientSkyColor) * ambient);
        SetVector(_lit, "u_groundColor", ToVector3(world.AmbientGroundColor) * ambient);
        SetVector(_lit, "u_horizonColor", ToVector3(world.HorizonColor));
        SetVector(_lit, "u_cameraPos", cameraPosition);
        _gl.Uniform1(_lit.Location("u_shadowStrength"), sun?.ShadowStrength ?? 0f);
        _gl.Uniform1(_lit.Location("u_shadowTexel"), 1f / ShadowMapSize);
        _gl.Uniform1(_lit.Location("u_useShadows"), shadows ? 1f : 0f);
        var far = camera.FarClipPlane;
        _gl.Uniform2(_lit.Location("u_fog"), far * 0.35f, far * 0.95f);
        _gl.Uniform1(_lit.Location("u_baseMap"), 0);
        _gl.Uniform1(_lit.Location("u_shadowMap"), 1);
        _gl.ActiveTexture(TextureUnit.Texture1);
        _gl.BindTexture(TextureTarget.Texture2D, _shadowMap.Texture);

        DrawBatches(_opaque, _lit, true);

        RunPasses(RenderStage.AfterOpaque, camera, viewProjection, screenWidth, screenHeight);

        if (_transparent.Count > 0)
        {
            _lit.Use();
            _gl.Enable(EnableCap.Blend);
            _gl.BlendFuncSeparate(BlendingFactor.SrcAlpha, BlendingFactor.OneMinusSrcAlpha, BlendingFactor.One, BlendingFactor.OneMinusSrcAlpha);
            _gl.DepthMask(false);
            DrawBatches(_transparent, _lit, false);
            _gl.DepthMask(true);
            _gl.Disable(EnableCap.Blend);
        }
        RunPasses(RenderStage.AfterTransparent, camera, viewProjection, screenWidth, screenHeight);
        _gl.Disable(EnableCap.ScissorTest);
        target?.MarkRendered();
    }

    private void Collect(RenderWorld world, Camera camera, Vector3 cameraPosition, bool shadows)
    {
        _opaque.Clear();
        _transparent.Clear();
        _casters.Clear();
        var mask = camera.CullingMask.Value;
        var renderers = _renderers = world.MeshRenderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if ((mask & (1 << renderer.GameObject.Layer)) == 0) continue;
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.Triangles.Length == 0) continue;
            var material = renderer.SharedMaterial;
            var bounds = renderer.Bounds;
            var key = ((long)_states.Of(material) << 32) | (uint)mesh.Id;
            var transparent = material.IsTransparent;
            // Casters outside the light's box cannot shadow anything the camera sees.
            // The depth pass needs no material, so casters group by mesh alone.
            if (shadows && renderer.CastShadows && !transparent && GeometryUtility.Classify(_lightPlanes, bounds) != VolumeTest.Outside) _casters.Add(mesh.Id, i, mesh.Id);
            if (GeometryUtility.Classify(_planes, bounds) == VolumeTest.Outside) continue;
            if (transparent) _transparent.Add(key, i, DrawList.BackToFrontKey(renderer.SortingOrder, Vector3.DistanceSquared(bounds.Center, cameraPosition)));
            else _opaque.Add(key, i, key);
        }
        _opaque.Sort();
        _casters.Sort();
        _transparent.Sort();
    }

    private void RenderShadows()
    {
        _gl.BindFramebuffer(FramebufferTarget.Framebuffer, _shadowMap.Framebuffer);
        _gl.Viewport(0, 0, (uint)_shadowMap.Size, (uint)_shadowMap.Size);
        _gl.Disable(EnableCap.ScissorTest);
        _gl.DepthMask(true);
        _gl.Clear(ClearBufferMask.DepthBufferBit);
        _gl.Enable(EnableCap.DepthTest);
        _gl.DepthFunc(DepthFunction.Lequal);
        _gl.Disable(EnableCap.CullFace);
        _gl.Enable(EnableCap.PolygonOffsetFill);
        _gl.PolygonOffset(1.5f, 3f);
        _shadow.Use();
        SetMatrix(_shadow, "u_lightViewProj", _shadowMap.ViewProjection);
        DrawBatches(_casters, _shadow, false, bindMaterial: false);
        _gl.Disable(EnableCap.PolygonOffsetFill);
    }

    private void Clear(RenderWorld world, Camera camera, Matrix4x4 viewProjection)
    {
        var bg = camera.BackgroundColor;
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Sky:
                _gl.DepthMask(true);
                _gl.Clear(ClearBufferMask.DepthBufferBit);
                _gl.Disable(EnableCap.DepthTest);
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
                DrawCalls++;
                break;
            case CameraClearFlags.SolidColor:
                _gl.ClearColor(bg.R, bg.G, bg.B, bg.A);
                _gl.DepthMask(true);
                _gl.Clear(ClearBufferMask.ColorBufferBit | ClearBufferMask.DepthBufferBit);
                break;
            case CameraClearFlags.Depth:
                _gl.DepthMask(true);
                _gl.Clear(ClearBufferMask.DepthBufferBit);
                break;
        }
    }

    /// <summary>Writes the instances of the sorted items into the shared buffer and draws each run of equal key once.</summary>
    private void DrawBatches(DrawList list, ShaderProgram program, bool groupByKey, bool bindMaterial = true)
    {
        var items = list.Items;
        var count = list.Count;
        if (count == 0) return;
        if (_instances.Length < count) Array.Resize(ref _instances, Math.Max(count, _instances.Length * 2));
        for (var i = 0; i < count; i++)
        {
            var renderer = _renderers[items[i].RendererIndex];
            _instances[i] = new InstanceData
            {
                Model = renderer.Transform.LocalToWorldMatrix,
                Color = renderer.SharedMaterial.Color.ToVector4(),
                Flags = new Vector4(renderer.ReceiveShadows ? 1f : 0f, 0, 0, 0),
            };
        }
        EnsureInstanceCapacity(count);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instanceBuffer);
        fixed (InstanceData* p = _instances)
            _gl.BufferSubData(BufferTargetARB.ArrayBuffer, 0, (nuint)(count * InstanceData.Size), p);

        var colorLocation = program.Location("u_color");
        var unlitLocation = program.Location("u_unlit");
        var uvLocation = program.Location("u_uvTransform");
        var start = 0;
        while (start < count)
        {
            var end = start + 1;
            if (groupByKey || !bindMaterial)
                while (end < count && items[end].Key == items[start].Key) end++;
            var renderer = _renderers[items[start].RendererIndex];
            var mesh = GpuMeshFor(renderer.Mesh!);
            if (bindMaterial)
            {
                var material = renderer.SharedMaterial;
                // The colour travels per instance; the uniform stays white.
                _gl.Uniform4(colorLocation, 1f, 1f, 1f, 1f);
                _gl.Uniform1(unlitLocation, material.Shader == "Unlit" ? 1f : 0f);
                var scale = material.MainTextureScale;
                var offset = material.MainTextureOffset;
                _gl.Uniform4(uvLocation, scale.X, scale.Y, offset.X, offset.Y);
                _gl.ActiveTexture(TextureUnit.Texture0);
                _gl.BindTexture(TextureTarget.Texture2D, TextureHandle(material.MainTexture));
            }
            _gl.BindVertexArray(mesh.Vao);
            _gl.DrawElementsInstancedBaseInstance(Silk.NET.OpenGL.PrimitiveType.Triangles, (uint)mesh.IndexCount, DrawElementsType.UnsignedInt, null, (uint)(end - start), (uint)start);
            DrawCalls++;
            InstancesDrawn += end - start;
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
            gpu = new GpuMesh(_gl, mesh, _instanceBuffer);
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

    private void EnsureInstanceCapacity(int count)
    {
        if (count <= _instanceCapacity) return;
        var capacity = Math.Max(count, _instanceCapacity * 2);
        _gl.BindBuffer(BufferTargetARB.ArrayBuffer, _instanceBuffer);
        _gl.BufferData(BufferTargetARB.ArrayBuffer, (nuint)(capacity * InstanceData.Size), null, BufferUsageARB.StreamDraw);
        _instanceCapacity = capacity;
    }

    private void SetMatrix(ShaderProgram program, string name, Matrix4x4 m)
        => _gl.UniformMatrix4(program.Location(name), 1, false, (float*)&m);

    private void SetVector(ShaderProgram program, string name, Vector3 v) => _gl.Uniform3(program.Location(name), v.X, v.Y, v.Z);

    private static Vector3 ToVector3(Color c) => new(c.R, c.G, c.B);

    public void Dispose()
    {
        foreach (var m in _meshes.Values) m.Dispose();
        foreach (var t in _targets.Values) t.Dispose();
        _meshes.Clear();
        _targets.Clear();
        Textures.Dispose();
        _shadowMap.Dispose();
        _lit.Dispose();
        _shadow.Dispose();
        _sky.Dispose();
        _gl.DeleteVertexArray(_emptyVao);
        _gl.DeleteBuffer(_instanceBuffer);
    }
}
