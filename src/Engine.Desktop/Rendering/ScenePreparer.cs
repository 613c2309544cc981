using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// The CPU side of drawing one camera, with no GL: culls the world's mesh renderers against the
/// camera and the light, sorts them into opaque, transparent and shadow-caster lists, and writes
/// their instance data. Allocates nothing once its lists have grown.
/// </summary>
public sealed class ScenePreparer
{
    private readonly CullingVolume _view = new();
    // Renderers that may cast, kept while the receivers place the light's view.
    private readonly List<int> _candidates = [];
    private long _placements;
    private readonly MaterialStates _states = new();
    // Per render-world slot: what was derived from the renderer last frame (bounds, instance data,
    // material state), kept while its transform, mesh and material are unchanged.
    private RendererSlot[] _slots = new RendererSlot[1024];
    private IReadOnlyList<MeshRenderer> _renderers = [];

    /// <summary>Opaque renderers in view, grouped by material state and mesh.</summary>
    public DrawList Opaque { get; } = new();

    /// <summary>Transparent renderers in view, farthest first within each sorting order.</summary>
    public DrawList Transparent { get; } = new();

    /// <summary>Renderers casting into the light's map, grouped by mesh.</summary>
    public DrawList Casters { get; } = new();

    /// <summary>The procedural draws (indices into those given to <see cref="Collect"/>) that cast into the light's map.</summary>
    public List<int> ProceduralCasters { get; } = [];

    /// <summary>The renderers the items' indices point into.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>Instances <see cref="WriteInstances"/> writes: the three lists one after another.</summary>
    public int InstanceCount => Opaque.Count + Transparent.Count + Casters.Count;

    /// <summary>Where the transparent instances start.</summary>
    public int TransparentOffset => Opaque.Count;

    /// <summary>Where the casters' instances start.</summary>
    public int CasterOffset => Opaque.Count + Transparent.Count;

    /// <summary>
    /// Whether the last <see cref="Collect"/> with a shadow fit found receivers in the light's
    /// region; the fit then holds the light's view and <see cref="Casters"/> what casts into it.
    /// </summary>
    public bool ShadowsVisible { get; private set; }

    /// <summary>The newest placement among the casters (a larger value whenever any of them moved, changed mesh or took another's place).</summary>
    public long CasterStamp { get; private set; }

    /// <summary>
    /// Fills the lists for <paramref name="camera"/>. With a <paramref name="shadows"/> fit (begun
    /// for this frame's light), the visible receivers place the light's view and the casters that
    /// can shadow them are collected; the frame's <paramref name="procedural"/> draws (geometry the GPU
    /// made, such as grass) take part by their boxes, as receivers and as casters.
    /// </summary>
    public void Collect(RenderWorld world, Camera camera, in Matrix4x4 viewProjection, ShadowFit? shadows, bool lowDetail = false,
        IReadOnlyList<ProceduralIndirectDraw>? procedural = null)
    {
        Opaque.Clear();
        Transparent.Clear();
        Casters.Clear();
        ProceduralCasters.Clear();
        _candidates.Clear();
        ShadowsVisible = false;
        CasterStamp = 0;
        _view.Set(viewProjection);
        var cameraPosition = camera.Transform.Position;
        var mask = camera.CullingMask.Value;
        var renderers = _renderers = world.MeshRenderers;
        if (_slots.Length < renderers.Count) Array.Resize(ref _slots, Math.Max(renderers.Count, _slots.Length * 2));
        var slots = _slots;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var go = renderer.GameObject;
            if ((mask & (1 << go.Layer)) == 0) continue;
            var mesh = renderer.Mesh;
            if (mesh is null || mesh.Triangles.Length == 0) continue;
            if (lowDetail && mesh.LowDetail is { } coarse) mesh = coarse;
            var material = renderer.SharedMaterial;
            ref var slot = ref slots[i];
            Refresh(ref slot, renderer, go.Transform, mesh, material);
            var bounds = slot.Bounds;
            var transparent = slot.Transparent;
            if (shadows is not null && renderer.CastShadows && !transparent) _candidates.Add(i);
            if (_view.IsOutside(bounds)) continue;
            if (shadows is not null && slot.Receive) shadows.AddReceiver(bounds);
            // Untextured batches first, then textured ones: each half draws with one lit variant.
            var key = (slot.Textured ? 1L << 62 : 0L) | ((long)slot.State << 32) | (uint)mesh.Id;
            if (transparent) Transparent.Add(key, i, DrawList.BackToFrontKey(renderer.SortingOrder, Vector3.DistanceSquared(bounds.Center, cameraPosition)));
            else Opaque.Add(key, i, key);
        }
        if (shadows is not null && procedural is not null) AddProceduralReceivers(procedural, mask, shadows);
        if (shadows is not null && shadows.FitReceivers()) CollectCasters(shadows, procedural, mask);
        Opaque.Sort();
        Casters.Sort();
        Transparent.Sort();
    }

    private void AddProceduralReceivers(IReadOnlyList<ProceduralIndirectDraw> procedural, int mask, ShadowFit shadows)
    {
        for (var i = 0; i < procedural.Count; i++)
        {
            var draw = procedural[i];
            if (!draw.ReceiveShadows || draw.CastShadows == ShadowCastingMode.ShadowsOnly || (mask & (1 << draw.Layer)) == 0) continue;
            var bounds = draw.Bounds;
            if (!_view.IsOutside(bounds)) shadows.AddReceiver(bounds);
        }
    }

    /// <summary>The casters that can shadow the fitted square, grouped by mesh (the depth pass needs no material).</summary>
    private void CollectCasters(ShadowFit shadows, IReadOnlyList<ProceduralIndirectDraw>? procedural, int mask)
    {
        ShadowsVisible = true;
        var slots = _slots;
        for (var k = 0; k < _candidates.Count; k++)
        {
            var i = _candidates[k];
            ref var slot = ref slots[i];
            if (!shadows.TakeCaster(slot.Bounds)) continue;
            var id = slot.Mesh!.Id;
            Casters.Add(id, i, id);
            if (slot.Placed > CasterStamp) CasterStamp = slot.Placed;
        }
        if (procedural is not null)
        {
            for (var i = 0; i < procedural.Count; i++)
            {
                var draw = procedural[i];
                if (draw.CastShadows == ShadowCastingMode.Off || (mask & (1 << draw.Layer)) == 0) continue;
                var bounds = draw.Bounds;
                if (shadows.TakeCaster(bounds)) ProceduralCasters.Add(i);
            }
        }
        shadows.Complete();
    }

    /// <summary>The mesh prepared for a renderer (its low-detail stand-in where the preset asked for one).</summary>
    public Mesh MeshOf(int rendererIndex) => _slots[rendererIndex].Mesh!;

    /// <summary>
    /// Writes the instances of the three lists, in list order, into <paramref name="destination"/>
    /// (at least <see cref="InstanceCount"/> long); without <paramref name="casters"/> only the
    /// camera's (when the shadow map is still current).
    /// </summary>
    public void WriteInstances(Span<InstanceData> destination, bool casters = true)
    {
        Write(Opaque, destination);
        Write(Transparent, destination[TransparentOffset..]);
        if (casters) Write(Casters, destination[CasterOffset..]);
    }

    private void Write(DrawList list, Span<InstanceData> destination)
    {
        var items = list.Items;
        var slots = _slots;
        for (var i = 0; i < list.Count; i++) destination[i] = slots[items[i].RendererIndex].Instance;
    }

    /// <summary>Derives the slot's bounds, instance data and state again where the renderer's inputs changed.</summary>
    private void Refresh(ref RendererSlot slot, MeshRenderer renderer, Transform transform, Mesh mesh, Material material)
    {
        var receive = renderer.ReceiveShadows;
        var placed = ReferenceEquals(slot.Transform, transform) && slot.Stamp == transform.ChangeStamp
            && ReferenceEquals(slot.Mesh, mesh) && slot.MeshVersion == mesh.Version;
        var dressed = ReferenceEquals(slot.Material, material) && slot.MaterialVersion == material.Version && slot.Receive == receive;
        if (placed && dressed) return;
        var world = transform.LocalToWorldMatrix;
        if (!placed)
        {
            slot.Transform = transform;
            slot.Stamp = transform.ChangeStamp;
            slot.Mesh = mesh;
            slot.MeshVersion = mesh.Version;
            slot.Bounds = MeshRenderer.TransformBounds(mesh.Bounds, world);
            slot.Placed = ++_placements;
        }
        if (!dressed)
        {
            slot.Material = material;
            slot.MaterialVersion = material.Version;
            slot.Receive = receive;
            slot.State = _states.Of(material);
            slot.Transparent = material.IsTransparent;
            slot.Textured = material.MainTexture is not null;
        }
        slot.Instance = InstanceData.From(world, material.Color.ToVector4(), receive);
    }
}
