/*
 * Pins what EngineObject.Instantiate copies, shares or leaves behind, and where it places the
 * copy. Each test builds its original inside a LoadScene callback, which fills the captured locals
 * before the call returns, and then copies it outside the callback. Holder supplies the different
 * kinds of field: object references, collections, a nested payload, a material, a dictionary and
 * an event.
 */
namespace Engine.Tests.Core;

public sealed class InstantiateTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void References_inside_the_copy_are_remapped_and_outside_ones_kept()
    {
        GameObject outside = null!, original = null!;
        _host.LoadScene("T", _ =>
        {
            outside = new GameObject("outside");
            original = new GameObject("root");
            var child = new GameObject("child");
            child.Transform.SetParent(original.Transform);
            var rootHolder = original.AddComponent<Holder>();
            var childHolder = child.AddComponent<Holder>();
            rootHolder.target = child;
            rootHolder.other = childHolder;
            // One inside and one outside reference share a list, so remapping has to be decided
            // for each element.
            rootHolder.transforms = [child.Transform, outside.Transform];
            rootHolder.numbers = [1, 2];
            // The owner points back at the root, which tests remapping inside a nested object.
            rootHolder.payload = new Payload { count = 7, owner = original };
            childHolder.target = outside;
            rootHolder.Poked += () => { };
            rootHolder.material = new Material("Lit");
            rootHolder.cache["seen"] = 1;
        });

        var copy = EngineObject.Instantiate(original);
        var src = original.GetComponent<Holder>()!;
        var dst = copy.GetComponent<Holder>()!;
        var copyChild = copy.Transform.GetChild(0).GameObject;

        Assert.Same(copyChild, dst.target);
        Assert.Same(copyChild.GetComponent<Holder>(), dst.other);
        Assert.Equal([copyChild.Transform, outside.Transform], dst.transforms);
        Assert.Same(outside, copyChild.GetComponent<Holder>()!.target);
        // Lists, arrays and payloads must be separate instances, or a change to the copy would
        // also alter the original.
        Assert.NotSame(src.transforms, dst.transforms);
        Assert.NotSame(src.numbers, dst.numbers);
        Assert.Equal([1, 2], dst.numbers);
        Assert.NotSame(src.payload, dst.payload);
        Assert.Equal(7, dst.payload.count);
        Assert.Same(copy, dst.payload.owner);
        // Subscribers are not carried over, so poking the copy does not call the original's
        // handlers.
        Assert.False(dst.HasListeners);
        // The material is shared by reference, unlike the payload.
        Assert.Same(src.material, dst.material);
        // The dictionary starts empty although the original's holds "seen".
        Assert.Empty(dst.cache);
    }

    [Fact]
    public void Copies_are_placed_by_position_rotation_and_parent()
    {
        GameObject original = null!, parent = null!;
        _host.LoadScene("T", _ =>
        {
            original = new GameObject("o");
            original.Transform.LocalScale = new System.Numerics.Vector3(2);
            parent = new GameObject("p");
            parent.Transform.Position = new System.Numerics.Vector3(10, 0, 0);
        });
        var rotation = Rotation.Euler(0, 90, 0);
        var copy = EngineObject.Instantiate(original, new System.Numerics.Vector3(1, 2, 3), rotation, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        AssertClose(new System.Numerics.Vector3(1, 2, 3), copy.Transform.Position);
        // The position argument is in world space: with the parent at x = 10, a world x of 1
        // becomes a local x of 1 - 10 = -9.
        AssertClose(new System.Numerics.Vector3(-9, 2, 3), copy.Transform.LocalPosition);
        Assert.True(Rotation.Angle(rotation, copy.Transform.Rotation) < 0.01f);
        Assert.Equal(new System.Numerics.Vector3(2), copy.Transform.LocalScale);
    }

    [Fact]
    public void A_destroyed_original_cannot_be_copied()
    {
        GameObject original = null!;
        _host.LoadScene("T", _ => original = new GameObject("o"));
        EngineObject.Destroy(original);
        // No frame has run since Destroy, so the refusal applies from the call itself and not from
        // the later removal.
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(original));
    }

    /// <summary>
    /// The tolerance absorbs float rounding from converting between world and local space.
    /// </summary>
    private static void AssertClose(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
        => Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
