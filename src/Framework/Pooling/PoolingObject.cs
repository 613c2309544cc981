namespace KiruGames.Pooling;

/// <summary>An authored pool: a label, the instances to make up front and the template.</summary>
public sealed class PoolingObject
{
    /// <summary>A label only; the pool is named after its template.</summary>
    public string name = string.Empty;
    /// <summary>Instances made up front.</summary>
    public int count;
    /// <summary>The template of the pool.</summary>
    public PoolObject? template;
}
