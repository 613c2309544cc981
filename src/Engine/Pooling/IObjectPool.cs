namespace Engine;

/// <summary>A pool of reusable items with create, take, release and destroy callbacks.</summary>
public interface IObjectPool<T> where T : class
{
    int CountInactive { get; }

    T Get();

    void Release(T item);

    void Clear();
}
