namespace KiruGames.Pooling;

/// <summary>An authored pool: a label, the instances to make up front and the template.</summary>
public sealed class PoolingObject
{
    public string name = string.Empty;
    public int count;
    public PoolObject? template;
}
