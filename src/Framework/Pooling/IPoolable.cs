using Engine;

namespace KiruGames.Pooling;

/// <summary>A component of a pooled instance that resets itself when handed out and taken back.</summary>
public interface IPoolable
{
    /// <summary>The scene object that carries this component.</summary>
    GameObject GameObject { get; }

    /// <summary>Called when the instance is handed out.</summary>
    void OnSpawnFromPool()
    {
    }

    /// <summary>Called when the instance is taken back.</summary>
    void OnReleaseToPool()
    {
    }
}
