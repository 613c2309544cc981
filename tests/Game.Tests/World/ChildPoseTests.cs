/*
 * Checks the pose of a sleeping and a crying child by the direction its face points, not by
 * animation state. A face lying back has a normal with Y above 0.6 and a negative Z; one sitting
 * up looks almost straight along -Z.
 */
using Game.Tests.Support;

namespace Game.Tests.World;

public class ChildPoseTests
{
    // The face is painted on the front of the head; the camera looks down on the cribs from the front.
    private static Vector3 FaceNormal(ChildController child)
        => Vector3.Transform(-Vector3.UnitZ, child.Transform.Find("Baby/Head/Face")!.Rotation);

    [Fact]
    public void A_sleeping_baby_lies_back_with_its_face_up_and_sits_up_to_cry()
    {
        using var host = GameHost.StartMain();
        var kofi = GameHost.Child("ChildKofi");
        host.StepUntil("Kofi lies face up", () => FaceNormal(kofi) is { Y: > 0.6f, Z: < 0f }, 120);
        Assert.True(kofi.GetComponent<ChildVisualController>()!.IsAsleep);
        var asleep = FaceNormal(kofi);
        Assert.True(asleep.Y > 0.6f && asleep.Z < 0f, $"asleep the face looks along {asleep}");

        // The cry comes first, as the demand opens before the body has finished sitting up; the
        // pose then gets its own 120 frames.
        host.StepUntil("Kofi cries", () => kofi.HaveDemand, 60 * 10);
        host.StepUntil("Kofi sits up", () => FaceNormal(kofi).Z < -0.8f, 120);
        var crying = FaceNormal(kofi);
        Assert.True(crying.Z < -0.8f, $"crying the face looks along {crying}");
    }
}
