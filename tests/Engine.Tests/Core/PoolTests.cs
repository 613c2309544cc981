/*
 * Runs the same expectations against the stack-based and the linked pool. `Make` builds either one
 * with callbacks that write to a log, so a test can compare the exact order of creating, getting,
 * releasing and destroying.
 */
namespace Engine.Tests.Core;

public sealed class PoolTests
{
    public static TheoryData<string> Kinds => new() { "stack", "linked" };

    private static IObjectPool<object> Make(string kind, List<string> log, int maxSize)
    {
        // Captured by the create callback, so numbering starts at item0 for each pool.
        var made = 0;
        Func<object> create = () => { log.Add("create"); return $"item{made++}"; };
        Action<object> get = o => log.Add("get " + o), release = o => log.Add("release " + o), destroy = o => log.Add("destroy " + o);
        return kind == "stack"
            ? new ObjectPool<object>(create, get, release, destroy, collectionCheck: true, maxSize: maxSize)
            : new LinkedPool<object>(create, get, release, destroy, collectionCheck: true, maxSize: maxSize);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Items_are_reused_kept_up_to_the_maximum_and_the_rest_destroyed(string kind)
    {
        var log = new List<string>();
        var pool = Make(kind, log, maxSize: 1);
        var a = pool.Get();
        var b = pool.Get();
        pool.Release(a);
        pool.Release(b);
        Assert.Same(a, pool.Get());
        // With room for one idle item, item0 is kept. item1 still gets its release callback before
        // being destroyed, and the last `Get` reuses item0 without a create.
        Assert.Equal(["create", "get item0", "create", "get item1", "release item0", "release item1", "destroy item1", "get item0"], log);
        Assert.Equal(0, pool.CountInactive);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Releasing_an_idle_item_twice_is_refused(string kind)
    {
        var pool = Make(kind, new List<string>(), maxSize: 5);
        var a = pool.Get();
        pool.Release(a);
        // Depends on `collectionCheck: true` in `Make`.
        Assert.Throws<InvalidOperationException>(() => pool.Release(a));
    }
}
