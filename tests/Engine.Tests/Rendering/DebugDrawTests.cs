/*
 * Checks how long debug lines stay in the shared DebugLines list, using frames of 0.1 s. Drawer
 * adds a line without a duration in each update, and the test adds a box that lasts longer.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class DebugDrawTests
{
    private sealed class Drawer : Behaviour
    {
        public bool Draw = true;

        protected override void Update()
        {
            if (Draw) DebugDraw.Line(Vector3.Zero, Vector3.One, Color.Red);
        }
    }

    [Fact]
    public void LinesLastTheirDurationAndFrameLinesOneFrame()
    {
        using var host = TestEngine.Start(frameTime: 0.1f);
        Drawer? drawer = null;
        host.LoadScene("D", _ => drawer = new GameObject("Drawer").AddComponent<Drawer>());
        host.Step();
        Assert.Equal(1, DebugLines.Current.Lines.Length);
        DebugDraw.Box(new Bounds(Vector3.Zero, Vector3.One), Color.Green, duration: 0.45f);
        // A box is 12 edges, on top of the drawer's one line.
        Assert.Equal(13, DebugLines.Current.Lines.Length);
        drawer!.Draw = false;
        host.Step();
        Assert.Equal(12, DebugLines.Current.Lines.Length);
        // With the step above, 0.5 s have passed, just over the box's 0.45 s.
        host.Step(4);
        Assert.Equal(0, DebugLines.Current.Lines.Length);
    }
}
