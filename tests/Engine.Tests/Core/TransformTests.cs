/*
 * Checks how world and local placement relate across a parent and child, and how children are
 * ordered and found. Each test loads an empty scene first and then builds its own small hierarchy
 * in it. Computed positions are compared within a tolerance, since they pass through rotation and
 * scale.
 */
using System.Numerics;

namespace Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reparenting_keeps_world_or_local_placement(bool keepWorld)
    {
        _host.LoadScene("T", _ => { });
        var parent = new GameObject("p");
        // Position, rotation and scale all differ from the defaults, so a reparenting that ignored
        // one of them would give a wrong result below.
        parent.Transform.Position = new Vector3(5, 0, 0);
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new GameObject("c");
        child.Transform.Position = new Vector3(1, 1, 1);

        child.Transform.SetParent(parent.Transform, keepWorld);

        if (keepWorld)
        {
            Assert.True(Vector3.Distance(new Vector3(1, 1, 1), child.Transform.Position) < 1e-4f);
            // The parent scales by 2, so keeping a world scale of 1 takes a local scale of 0.5.
            Assert.True(Vector3.Distance(Vector3.One, child.Transform.LossyScale) < 1e-4f);
        }
        else
        {
            Assert.Equal(new Vector3(1, 1, 1), child.Transform.LocalPosition);
            // Local (1, 1, 1) is scaled to (2, 2, 2), turned 90 about Y to (2, 2, -2), then moved
            // by 5 along X to (7, 2, -2).
            Assert.True(Vector3.Distance(new Vector3(7, 2, -2), child.Transform.Position) < 1e-4f);
        }
    }

    [Fact]
    public void Points_and_directions_round_trip_and_children_follow_their_parent()
    {
        _host.LoadScene("T", _ => { });
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        // Turned only after the child was placed, so the child's world values must follow: its
        // offset (0, 0, 2) becomes (2, 0, 0).
        parent.Transform.Rotation = Rotation.Euler(0, 90, 0);
        Assert.True(Vector3.Distance(new Vector3(2, 0, 0), child.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(Vector3.UnitX, child.Transform.Forward) < 1e-4f);

        var p = new Vector3(3, -1, 4);
        Assert.True(Vector3.Distance(p, child.Transform.InverseTransformPoint(child.Transform.TransformPoint(p))) < 1e-4f);
        var stamp = child.Transform.ChangeStamp;
        parent.Transform.Position += Vector3.UnitY;
        // The child's stamp must change although only its parent moved, because its world
        // placement changed with it.
        Assert.NotEqual(stamp, child.Transform.ChangeStamp);
    }

    [Fact]
    public void Child_order_can_be_changed_and_found_by_path()
    {
        _host.LoadScene("T", _ => { });
        var root = new GameObject("root");
        var names = new[] { "a", "b", "c" };
        foreach (var n in names) new GameObject(n).Transform.SetParent(root.Transform);
        // Children are appended in order, so index 2 is "c"; moving it first gives c, a, b.
        root.Transform.GetChild(2).SetAsFirstSibling();
        Assert.Equal(["c", "a", "b"], root.Transform.Children.Select(t => t.Name));
        new GameObject("deep").Transform.SetParent(root.Transform.Find("a")!);
        Assert.Equal("root/a/deep", root.Transform.Find("a/deep")!.GameObject.Path);
        // "deep" lies below "root", so this parenting would close a loop and has to be refused.
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(root.Transform.Find("a/deep")));
    }
}
