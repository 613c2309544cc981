using System.Diagnostics.CodeAnalysis;

namespace Engine.Pooling;

/// <summary>A pool of reusable items with create, take, release and destroy callbacks.</summary>
public interface IObjectPool<T> where T : class
{
    /// <summary>Items waiting in the pool.</summary>
    int CountInactive { get; }

    /// <summary>An idle item, or a new one when none waits.</summary>
    [SuppressMessage("Naming", "CA1716:Identifiers should not match keywords", Justification = "The pool's familiar verb; these assemblies are used from C# only.")]
    T Get();

    /// <summary>Returns an item to the pool (destroyed when the pool is full).</summary>
    void Release(T item);

    /// <summary>Destroys every idle item.</summary>
    void Clear();
}
