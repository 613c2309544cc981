/*
 * Checks maths, transform and rotation helpers against worked numbers. Pure functions are called
 * directly, while tests that need random draws, scene objects or frame time start an EngineHost
 * with a fixed seed and dispose it when they end. The smoothing tests pass the rotation and its
 * ref rate from one call to the next and step the host before each call, because the smoothing
 * takes its time step from the current frame.
 */
using System.Numerics;
using Engine;
using KiruGames.Tools;

namespace Framework.Tests.Tools;

public sealed class MathHelpersTests
{
    /// <summary>
    /// A maximum below the minimum is raised to it, not swapped: (5, 2) becomes the single point 5
    /// to 5.
    /// </summary>
    [Theory]
    [InlineData(5f, 2f, 5f, 5f)]
    [InlineData(2f, 5f, 2f, 5f)]
    [InlineData(3f, 3f, 3f, 3f)]
    public void FloatRange_never_runs_backwards(float min, float max, float expectedMin, float expectedMax)
    {
        var r = new FloatRange(min, max);
        Assert.Equal(expectedMin, r.Min);
        Assert.Equal(expectedMax, r.Max);
    }

    /// <summary>
    /// The t of Lerp is clamped, so -1 gives 2 and 2 gives 6. In the last row the range collapses
    /// to 5 to 5, where InverseLerp must return 0 although the range has no width to divide by.
    /// </summary>
    [Theory]
    [InlineData(2f, 6f, 0.5f, 4f, 4f, 0.5f, true, 4f)]
    [InlineData(2f, 6f, -1f, 2f, 1f, 0f, false, 2f)]
    [InlineData(2f, 6f, 2f, 6f, 9f, 1f, false, 6f)]
    [InlineData(5f, 2f, 0.3f, 5f, 100f, 0f, false, 5f)]
    public void FloatRange_lerp_inverse_lerp_range_and_clamp(float min, float max, float t, float expectedLerpT,
        float value, float expectedInverse, bool inRange, float clamped)
    {
        var r = new FloatRange(min, max);
        Assert.Equal(expectedLerpT, r.Lerp(t), 5);
        Assert.Equal(expectedInverse, r.InverseLerp(value), 5);
        Assert.Equal(inRange, r.IsInRange(value));
        Assert.Equal(clamped, r.Clamp(value));
    }

    [Fact]
    public void FloatRange_random_values_stay_inside_and_average_is_the_middle()
    {
        using var host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1 });
        var r = new FloatRange(1f, 3f);
        Assert.Equal(2f, r.Avg);
        for (var i = 0; i < 200; i++) Assert.True(r.IsInRange(r.RandomValueInRange));
        // The constructor with one argument uses it for both ends, so a draw can only return 4.
        Assert.Equal(4f, new FloatRange(4f).RandomValueInRange);
    }

    [Fact]
    public void Vector_edits_change_only_the_named_components()
    {
        var v = new Vector3(1, 2, 3);
        // Vector3 is a struct, so these edits show in v only because the helpers change the
        // variable itself and not a copy.
        v.Set(y: 7);
        Assert.Equal(new Vector3(1, 7, 3), v);
        v.SetXZ(4, 5);
        Assert.Equal(new Vector3(4, 7, 5), v);
        v.Add(x: 1, z: -1);
        Assert.Equal(new Vector3(5, 7, 4), v);
        // Bounds that are left out do not limit. From (5, 7, 4), X is capped to 2, Y is raised to
        // 8 and Z already lies within 0 to 10.
        v.Clamp(maxX: 2, minY: 8, minZ: 0, maxZ: 10);
        Assert.Equal(new Vector3(2, 8, 4), v);
        // GetXZ stays three-dimensional with Y set to zero, while xzVector2 moves Z into the
        // second component.
        Assert.Equal(new Vector3(2, 0, 4), v.GetXZ());
        Assert.Equal(new Vector2(2, 4), v.xzVector2());
    }

    /// <summary>
    /// Length 5 with a maximum of 2 is scaled by 0.4, giving (1.2, 1.6); length 0.5 with a minimum
    /// of 1 is doubled. A vector of zero or nearly zero length cannot be scaled up to a minimum, so
    /// it becomes zero, as does any length when the maximum is 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 0f, 0f, 0f)]
    [InlineData(3f, 4f, 0f, 1f, 2f, 1.2f, 1.6f, 0f)]
    [InlineData(0.3f, 0.4f, 0f, 1f, 2f, 0.6f, 0.8f, 0f)]
    [InlineData(1f, 0f, 0f, 0.5f, 2f, 1f, 0f, 0f)]
    [InlineData(0.000001f, 0f, 0f, 1f, 2f, 0f, 0f, 0f)]
    // Short but inside the range: nothing to scale, so it stays as it is.
    [InlineData(0.000001f, 0f, 0f, 0f, 2f, 0.000001f, 0f, 0f)]
    [InlineData(0.000001f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    public void ClampMagnitude_scales_into_the_length_range(float x, float y, float z, float min, float max, float ex, float ey, float ez)
    {
        var r = new Vector3(x, y, z).ClampMagnitude(min, max);
        Assert.Equal(ex, r.X, 7);
        Assert.Equal(ey, r.Y, 7);
        Assert.Equal(ez, r.Z, 7);
        // Z is 0 in all the rows, so the two-dimensional overload must give exactly the same X and
        // Y.
        Assert.Equal(new Vector2(r.X, r.Y), new Vector2(x, y).ClampMagnitude(min, max));
    }

    [Fact]
    public void Position_edits_keep_the_other_components()
    {
        using var host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1 });
        Transform t = null!, child = null!;
        host.LoadScene("T", _ =>
        {
            t = new GameObject("A").Transform;
            t.Position = new Vector3(1, 2, 3);
            child = new GameObject("B").Transform;
            // Passing false keeps the local position, so B lands exactly on A and later follows
            // it.
            child.SetParent(t, false);
        });
        t.SetX(5);
        Assert.Equal(new Vector3(5, 2, 3), t.Position);
        t.AddYZ(1, 1);
        Assert.Equal(new Vector3(5, 3, 4), t.Position);
        // A is at (5, 3, 4) by now, so a local Y of 2 puts B at a world Y of 5, two units from its
        // parent.
        child.SetLocalY(2);
        Assert.Equal(new Vector3(5, 5, 4), child.Position);
        Assert.Equal(2f, t.Distance(child), 5);
    }

    [Fact]
    public void GetChildrenByTag_includes_the_root_and_respects_inactive()
    {
        using var host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1 });
        GameObject root = null!;
        host.LoadScene("T", _ =>
        {
            root = new GameObject("Root") { Tag = "Item" };
            var a = new GameObject("A") { Tag = "Item" };
            a.Transform.SetParent(root.Transform);
            var b = new GameObject("B") { Tag = "Other" };
            b.Transform.SetParent(root.Transform);
            var c = new GameObject("C") { Tag = "Item" };
            c.Transform.SetParent(b.Transform);
            // C is inactive and sits below B, whose tag differs. It shows that the search goes on
            // through parents that do not match, and that the flag alone decides whether inactive
            // objects count.
            c.SetActive(false);
        });
        Assert.Equal(["Root", "A"], root.GetChildrenByTag("Item", false).Select(g => g.Name));
        Assert.Equal(["Root", "A", "C"], root.Transform.GetChildrenByTag("Item", true).Select(t => t.Name));
        // GetChildren goes one level down and ignores tags, so B is listed and its child C is not.
        Assert.Equal(["A", "B"], root.Transform.GetChildren().Select(t => t.Name));
    }

    [Fact]
    public void ShortestRotation_between_a_rotation_and_its_negation_is_identity()
    {
        var q = Rotation.Euler(10, 70, 30);
        // A quaternion and its negation describe the same rotation, so the shortest way between
        // them is no turn at all. The dot product is taken without its sign because the identity
        // may come out negated too.
        var r = QuaternionUtil.ShortestRotation(q, QuaternionUtil.Multiply(q, -1f));
        Assert.True(MathF.Abs(Quaternion.Dot(r, Quaternion.Identity)) > 0.99999f);
        var turn = QuaternionUtil.ShortestRotation(Rotation.Euler(0, 90, 0), Quaternion.Identity);
        Assert.Equal(90f, Rotation.Angle(turn, Quaternion.Identity), 2);
    }

    [Fact]
    public void Integrating_an_angular_velocity_turns_about_its_axis()
    {
        var q = Quaternion.Identity;
        var omega = new Vector3(0, MathF.PI / 2, 0);
        // A thousand steps of 0.001 s at a quarter turn per second add up to one second, hence 90
        // degrees.
        for (var i = 0; i < 1000; i++) q = QuaternionUtil.IntegrateRotation(q, omega, 0.001f);
        Assert.Equal(90f, Rotation.ToEulerAngles(q).Y, 1);
        var deriv = QuaternionUtil.AngVelToDeriv(q, omega);
        // Converting the angular velocity to a quaternion derivative and back must return the same
        // vector, here about Y alone.
        var back = QuaternionUtil.DerivToAngVel(q, deriv);
        Assert.Equal(omega.Y, back.Y, 4);
        Assert.Equal(0f, back.X, 4);
    }

    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(10f, 350f)]
    public void Angle_smoothing_takes_the_short_way_round(float from, float to)
    {
        var velocity = 0f;
        var next = QuaternionUtil.SmoothDampAngle(from, to, ref velocity, 0.3f, 0.05f);
        var step = next - from;
        // The short way from 350 to 10 goes up through 360, and from 10 to 350 down through 0, so
        // the step's sign is opposite to that of the plain difference. One small time step must
        // also cover less than the whole 20 degrees.
        Assert.True(MathF.Abs(step) < 20f && MathF.Sign(step) == MathF.Sign(to > from ? -1f : 1f), $"moved {step}");
    }

    [Fact]
    public void Rotation_smoothing_reaches_the_target()
    {
        using var host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 0.02f });
        var rot = Quaternion.Identity;
        var target = Rotation.Euler(0, 120, 0);
        // A zero derivative means starting at rest. The 200 frames of 0.02 s last 4 s, twenty
        // times the smoothing time, so the rotation has settled by the end.
        var deriv = default(Quaternion);
        host.LoadScene("T", _ => { });
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            rot = QuaternionUtil.SmoothDamp(rot, target, ref deriv, 0.2f);
        }
        Assert.True(Rotation.Angle(rot, target) < 0.5f);
        // The second run starts at a pitch of 350 and aims for 10, so its Euler rate has to carry
        // it across the wrap at 360.
        var euler = new Vector3(350, 0, 0);
        var velocity = Vector3.Zero;
        var q = Rotation.Euler(euler);
        for (var i = 0; i < 200; i++)
        {
            host.Step();
            q = QuaternionUtil.SmoothDampQuaternion(q, Rotation.Euler(10, 0, 0), ref velocity, 0.2f);
        }
        Assert.True(Rotation.Angle(q, Rotation.Euler(10, 0, 0)) < 0.5f);
    }

    [Fact]
    public void Rotation_smoothing_in_a_frame_without_time_stays_put_and_keeps_its_rate()
    {
        using var host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 0.02f });
        host.LoadScene("T", _ => { });
        var rot = Quaternion.Identity;
        var target = Rotation.Euler(0, 120, 0);
        var deriv = default(Quaternion);
        host.Step();
        rot = QuaternionUtil.SmoothDamp(rot, target, ref deriv, 0.2f);
        // The first call leaves a rate behind, and this copy is what the frozen frame must
        // preserve.
        var moving = deriv;
        // A time scale of zero gives the next frame no duration, the case in which a rate found by
        // dividing by the time step would turn into NaN.
        Time.TimeScale = 0f;
        host.Step();
        var still = QuaternionUtil.SmoothDamp(rot, target, ref deriv, 0.2f);
        Assert.True(Quaternion.Dot(rot, still) > 0.99999f);
        Assert.Equal(moving, deriv);
        Assert.False(float.IsNaN(deriv.W));
    }

    /// <summary>
    /// u runs from a to b and v from a to d. Both are clamped to 0 to 1, so (-3, 7) lands on the
    /// corner d.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(1f, 1f, 2f, 1f)]
    [InlineData(1f, 0f, 2f, 0f)]
    [InlineData(0.5f, 0.5f, 1f, 0.5f)]
    [InlineData(-3f, 7f, 0f, 1f)]
    public void QuadraticLerp_interpolates_over_the_quad(float u, float v, float ex, float ey)
    {
        // a (0,0), b (2,0), c (2,1), d (0,1): round the edge.
        var r = QuadraticLerp.Lerp(new Vector3(0, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 1, 0), new Vector3(0, 1, 0), u, v);
        Assert.Equal(new Vector3(ex, ey, 0), r);
    }

    /// <summary>
    /// With fi0 at zero the expected value is exp(-b * t) * cos(omega * t): b = 1 at t = 1 gives
    /// 0.367879, and no damping with omega = pi gives -1.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f)]
    [InlineData(1f, 1f, 0f, 0f, 0.367879f)]
    [InlineData(1f, 0f, MathF.PI, 0f, -1f)]
    public void DampingOscillation_is_an_exponentially_damped_cosine(float t, float b, float omega, float fi0, float expected)
        => Assert.Equal(expected, DampingOscillation.Calculate(t, b, omega, fi0), 4);
}
