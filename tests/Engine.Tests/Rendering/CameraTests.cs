/*
 * Checks the camera's conversions between screen and world, its viewport, its view volume, the
 * choice of main camera and one-off render requests. Most tests get a posed camera from MakeCamera
 * in a fresh host, whose screen is 1080 by 1920, and the pixel positions used here depend on that
 * size. Some conversions run in both perspective and orthographic mode, because the two reach the
 * same answer by different formulas.
 */
using System.Numerics;

namespace Engine.Tests.Rendering;

public class CameraTests
{
    /// <summary>
    /// The camera is created inside the scene callback, which has run by the time LoadScene
    /// returns, so it is ready without a step.
    /// </summary>
    private static Camera MakeCamera(EngineHost host, Vector3 position, Vector3 euler, bool orthographic = false)
    {
        Camera? camera = null;
        host.LoadScene("Cam", _ =>
        {
            var go = new GameObject("Camera");
            go.Transform.Position = position;
            go.Transform.EulerAngles = euler;
            camera = go.AddComponent<Camera>();
            camera.Orthographic = orthographic;
        });
        return camera!;
    }

    [Theory]
    [InlineData(false, 0, 0, 0, 0, 0, 0)]
    [InlineData(false, 3, 4, -5, 30, 45, 10)]
    [InlineData(true, -2, 8, 1, 90, 0, 0)]
    public void ScreenCentreAtDistanceOneIsOneUnitAheadInTheCameraFrame(bool orthographic, float x, float y, float z, float ex, float ey, float ez)
    {
        using var host = TestEngine.Start();
        var camera = MakeCamera(host, new Vector3(x, y, z), new Vector3(ex, ey, ez), orthographic);
        var world = camera.ScreenToWorldPoint(new Vector3(host.Runtime.Screen.Width / 2f, host.Runtime.Screen.Height / 2f, 1f));
        // Going back to the camera's own frame removes position and rotation, so one expected
        // point, (0, 0, 1), serves every pose.
        var local = camera.Transform.InverseTransformPoint(world);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1), local) < 1e-4f, $"got {local}");
    }

    [Theory]
    [InlineData(false, 100, 1700, 7)]
    [InlineData(false, 540, 960, 30)]
    [InlineData(true, 10, 20, 3)]
    [InlineData(true, 1000, 1900, 50)]
    public void ScreenAndWorldPointsRoundTrip(bool orthographic, float sx, float sy, float distance)
    {
        using var host = TestEngine.Start();
        var camera = MakeCamera(host, new Vector3(1, 5, -8), new Vector3(25, -30, 0), orthographic);
        var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, distance));
        var back = camera.WorldToScreenPoint(world);
        // The tolerance covers two units at once: x and y are pixels, z is the distance in world
        // units.
        Assert.True(Vector3.Distance(new Vector3(sx, sy, distance), back) < 0.02f, $"got {back}");
    }

    [Fact]
    public void ScreenRayThroughTheCentreRunsAlongTheViewAxis()
    {
        using var host = TestEngine.Start();
        var camera = MakeCamera(host, new Vector3(0, 10, -10), new Vector3(45, 0, 0));
        var ray = camera.ScreenPointToRay(new Vector3(540, 960, 0));
        Assert.True(Vector3.Distance(camera.Transform.Forward, ray.Direction) < 1e-4f);
        // The ray starts on the near plane, not at the camera's position.
        Assert.True(Vector3.Distance(camera.Transform.Position + camera.Transform.Forward * camera.NearClipPlane, ray.Origin) < 1e-3f);
        // A ray through the top edge points higher than the view axis.
        Assert.True(camera.ScreenPointToRay(new Vector3(540, 1920, 0)).Direction.Y > ray.Direction.Y);
    }

    [Fact]
    public void ViewportFollowsTheScreenAndTheTargetTexture()
    {
        using var host = TestEngine.Start();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        Assert.Equal(1080f / 1920f, camera.Aspect, 4);
        // The target replaces the screen as the source of pixel size and aspect: 256 / 128 = 2.
        camera.TargetTexture = new RenderTexture(256, 128);
        Assert.Equal(2f, camera.Aspect, 4);
        Assert.Equal(256, camera.PixelWidth);
        camera.Rect = new Rect(0.5f, 0, 0.5f, 1);
        // The right half of the target starts at pixel 128 and is 128 wide, so its centre is at
        // 128 + 64 = 192. The full height of 128 puts the centre at 64, and z stays the distance
        // of 5.
        Assert.Equal(new Vector3(128 + 64, 64, 5), camera.WorldToScreenPoint(new Vector3(0, 0, 5)));
    }

    /// <summary>
    /// Expected results hold for the camera set up in the test below: at the origin, looking along
    /// +Z, with a 60 degree view, aspect 1 and far plane 100. At z = 10 the volume reaches tan 30°
    /// × 10 = 5.77 to each side, so the box at x = 6.5 with size 2 starts at 5.5 and crosses the
    /// edge. The box at z = 100 with size 4 spans 98 to 102 and crosses the far plane.
    /// </summary>
    public static TheoryData<Vector3, Vector3, VolumeTest> Boxes => new()
    {
        { new Vector3(0, 0, 10), new Vector3(1), VolumeTest.Inside },
        { new Vector3(0, 0, -10), new Vector3(1), VolumeTest.Outside },
        { new Vector3(0, 0, 0.3f), new Vector3(1), VolumeTest.Intersecting },
        { new Vector3(0, 0, 100), new Vector3(4), VolumeTest.Intersecting },
        { new Vector3(0, 0, 200), new Vector3(4), VolumeTest.Outside },
        { new Vector3(50, 0, 10), new Vector3(2), VolumeTest.Outside },
        { new Vector3(6.5f, 0, 10), new Vector3(2), VolumeTest.Intersecting },
        { new Vector3(0, 5.5f, 10), new Vector3(1), VolumeTest.Intersecting },
        { new Vector3(0, -20, 10), new Vector3(1), VolumeTest.Outside },
    };

    [Theory]
    [MemberData(nameof(Boxes))]
    public void ViewVolumePlanesClassifyBoxes(Vector3 center, Vector3 size, VolumeTest expected)
    {
        using var host = TestEngine.Start();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        camera.FieldOfView = 60;
        camera.FarClipPlane = 100;
        // Replaces the aspect taken from the portrait screen; without it the volume would be
        // narrower and the sideways cases would change.
        camera.Aspect = 1;
        var planes = GeometryUtility.CalculateFrustumPlanes(camera);
        Assert.Equal(expected, GeometryUtility.Classify(planes, new Bounds(center, size)));
        // The yes-or-no test counts a box that is only partly inside as visible.
        Assert.Equal(expected != VolumeTest.Outside, GeometryUtility.TestPlanesAABB(planes, new Bounds(center, size)));
    }

    [Fact]
    public void MainCameraPrefersTheTaggedOneAndIgnoresSwitchedOffCameras()
    {
        using var host = TestEngine.Start();
        Camera? tagged = null, other = null;
        host.LoadScene("Two", _ =>
        {
            other = new GameObject("Other").AddComponent<Camera>();
            // The untagged camera is created first and has its own depth, yet neither makes it win
            // over the tagged one.
            other.Depth = -5;
            var go = new GameObject("Main") { Tag = "MainCamera" };
            tagged = go.AddComponent<Camera>();
        });
        Assert.Same(tagged, Camera.Main);
        tagged!.Enabled = false;
        Assert.Same(other, Camera.Main);
        // Switches off the object, where the line for the tagged camera switched off the
        // component; both take a camera out of the choice.
        other!.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void RenderOnceIsRequestedEvenWhenSwitchedOff()
    {
        using var host = TestEngine.Start();
        var camera = MakeCamera(host, Vector3.Zero, Vector3.Zero);
        camera.Enabled = false;
        camera.Render();
        Assert.Contains(camera, RenderWorld.Current.RenderRequests);
        // Clearing empties the list and also resets the camera's own flag, checked last; a flag
        // left behind would disagree with the list.
        RenderWorld.Current.ClearRenderRequests();
        Assert.Empty(RenderWorld.Current.RenderRequests);
        Assert.False(camera.HasRenderRequest);
    }
}
