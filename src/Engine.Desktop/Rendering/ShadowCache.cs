using System.Numerics;

namespace Engine.Desktop;

/// <summary>
/// Remembers what the shadow map was last drawn from, so a frame whose light view, map and casters
/// are all as they were (a still scene under a still camera) uses the map again instead of drawing
/// every caster once more.
/// </summary>
public sealed class ShadowCache
{
    private object? _map;
    private Matrix4x4 _viewProjection;
    private long _stamp;
    private int[] _casters = new int[256];
    private int _count;

    /// <summary>Whether <paramref name="map"/> already holds what the preparer's casters would draw under <paramref name="viewProjection"/>.</summary>
    public bool IsCurrent(object map, in Matrix4x4 viewProjection, ScenePreparer preparer)
    {
        var casters = preparer.Casters;
        if (!ReferenceEquals(map, _map) || viewProjection != _viewProjection || preparer.CasterStamp != _stamp || casters.Count != _count) return false;
        var items = casters.Items;
        for (var i = 0; i < _count; i++)
            if (items[i].RendererIndex != _casters[i]) return false;
        return true;
    }

    /// <summary>Notes that <paramref name="map"/> was just drawn from the preparer's casters under <paramref name="viewProjection"/>.</summary>
    public void Remember(object map, in Matrix4x4 viewProjection, ScenePreparer preparer)
    {
        var casters = preparer.Casters;
        if (_casters.Length < casters.Count) _casters = new int[Math.Max(casters.Count, _casters.Length * 2)];
        var items = casters.Items;
        for (var i = 0; i < casters.Count; i++) _casters[i] = items[i].RendererIndex;
        _count = casters.Count;
        _map = map;
        _viewProjection = viewProjection;
        _stamp = preparer.CasterStamp;
    }

    /// <summary>Forgets the map (its contents can no longer be trusted).</summary>
    public void Forget() => _map = null;
}
