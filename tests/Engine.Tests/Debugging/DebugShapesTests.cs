/*
 * Checks how shapes queued in DebugShapes become line segments in DebugLines. A test adds shapes,
 * steps the host once and reads the segments; whether there are any depends on the overlay being
 * open during that step.
 */
using System.Numerics;

namespace Engine.Tests.Debugging;

public sealed class DebugShapesTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start();

    public DebugShapesTests() => _host.LoadScene("T", scene => _ = new GameObject("o"));

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A duration of one second outlasts a single step, so a missing shape has not simply expired.
    /// </summary>
    private static void AddOneOfEach()
    {
        var shapes = DebugShapes.Current;
        shapes.AddLine(Vector3.Zero, Vector3.UnitX, Color.Red, duration: 1f);
        shapes.AddSolidBox(Vector3.Zero, Vector3.One, Quaternion.Identity, Color.Green, duration: 1f);
        shapes.AddSolidSphere(Vector3.Zero, 1f, Color.Blue, duration: 1f);
    }

    [Fact]
    public void Debug_shapes_are_drawn_only_while_the_overlay_shows_them()
    {
        AddOneOfEach();
        _host.Step();
        Assert.Equal(0, DebugLines.Current.Lines.Length);

        DevOverlay.Current.Open();
        DevOverlay.Current.Select(_host.ActiveScene.RootObjects[0]);
        AddOneOfEach();
        _host.Step();
        // One segment for the line, 12 for the box's edges and 72 for the sphere make 85. The set
        // added while the overlay was closed is not among them.
        Assert.Equal(1 + 12 + 3 * 24, DebugLines.Current.Lines.Length);
        Assert.Same(_host.ActiveScene.RootObjects[0], DebugShapes.Current.Selected);

        DevOverlay.Current.Close();
        _host.Step();
        Assert.Equal(0, DebugLines.Current.Lines.Length);
        Assert.Null(DebugShapes.Current.Selected);
    }

    [Fact]
    public void A_box_outline_has_its_corners_where_the_rotation_puts_them()
    {
        DevOverlay.Current.Open();
        DebugShapes.Current.AddSolidBox(new Vector3(5, 0, 0), new Vector3(2, 2, 2), Rotation.Euler(0, 45, 0), Color.White, duration: 1f);
        _host.Step();
        var ends = DebugLines.Current.Lines.ToArray().SelectMany(l => new[] { l.From, l.To }).ToArray();
        // Half of size 2 is 1 on each axis, so every corner lies √3 from the centre under any
        // rotation.
        Assert.All(ends, p => Assert.Equal(MathF.Sqrt(3f), Vector3.Distance(new Vector3(5, 0, 0), p), 3));
        // Turning 45 degrees about Y brings a corner to x = 5 + √2, about 6.414, with z = 0;
        // unrotated, the corners would stay at x = 6.
        Assert.Contains(ends, p => Vector3.Distance(p, new Vector3(5 + MathF.Sqrt(2f), 1, 0)) < 1e-4f);
    }
}
