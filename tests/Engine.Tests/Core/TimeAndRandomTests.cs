/*
 * Checks the clock and the shared random source on a seeded host. The physics tests read a
 * `StepCounter` to compare fixed steps with elapsed time, including frames too long to catch up in
 * full. The remaining tests cover scaled against unscaled time, and the repeatability and ranges
 * of random values.
 */
namespace Engine.Tests.Core;

public sealed class TimeAndRandomTests : IDisposable
{
    private readonly EngineHost _host = TestEngine.Start(seed: 42);

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// A fixed step is 0.02 seconds: two frames of 0.05 add up to 0.1 and give 5 steps, so the
    /// remainder of the first frame must carry over. A 2-second frame would need 100 steps and is
    /// cut to 16.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 1, 1)]
    [InlineData(0.05f, 2, 5)]
    [InlineData(0.01f, 10, 5)]
    [InlineData(2f, 1, 16)]
    public void Physics_steps_follow_the_accumulated_time_and_a_long_frame_is_capped(float frame, int frames, int expectedSteps)
    {
        StepCounter counter = null!;
        _host.LoadScene("T", _ => counter = new GameObject("c").AddComponent<StepCounter>());
        _host.FrameTime = frame;
        _host.Step(frames);
        Assert.Equal(expectedSteps, counter.steps);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    public void Physics_time_keeps_up_with_frame_time_after_long_frames_at_any_time_scale(float scale)
    {
        _host.LoadScene("T", _ => new GameObject("c").AddComponent<StepCounter>());
        Time.TimeScale = scale;
        _host.FrameTime = 1f;
        _host.Step(3);
        var counter = EngineObject.FindFirstObjectOfType<StepCounter>()!;
        // A capped frame must shorten game time as well as the number of steps, or the clock would
        // run further ahead of physics with each long frame.
        Assert.Equal(Time.TimeSinceStart, counter.steps * Time.FixedDeltaTime, 2);
    }

    [Fact]
    public void Time_scale_scales_frame_time_but_not_unscaled_time()
    {
        _host.LoadScene("T", _ => { });
        _host.FrameTime = 0.1f;
        Time.TimeScale = 0.5f;
        _host.Step(4);
        // Four frames of 0.1 at half speed give 4 × 0.05 = 0.2, while unscaled time reaches 0.4.
        Assert.Equal(0.2f, Time.TimeSinceStart, 4);
        Assert.Equal(0.4f, Time.UnscaledTimeSinceStart, 4);
        Assert.Equal(0.05f, Time.DeltaTime, 4);
        Assert.Equal(4, Time.FrameCount);
    }

    [Fact]
    public void The_shared_random_source_repeats_from_its_seed_and_keeps_its_ranges()
    {
        GameRandom.InitState(2);
        var first = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 100)).ToArray();
        // Seeding again restarts the sequence; without it the second batch would carry on from the
        // first.
        GameRandom.InitState(2);
        var again = Enumerable.Range(0, 50).Select(_ => GameRandom.Range(0, 100)).ToArray();
        Assert.Equal(first, again);

        // The upper bound of the integer range is exclusive, so only 3, 4 and 5 may appear; 2000
        // draws make missing one practically impossible.
        var ints = Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(3, 6)).ToHashSet();
        Assert.Equal([3, 4, 5], ints.Order());
        // An empty range gives its lower bound instead of throwing.
        Assert.Equal(7, GameRandom.Range(7, 7));
        Assert.All(Enumerable.Range(0, 2000).Select(_ => GameRandom.Range(-1f, 1f)), f => Assert.InRange(f, -1f, 1f));
        Assert.All(Enumerable.Range(0, 500).Select(_ => GameRandom.InsideUnitCircle), v => Assert.True(v.Length() <= 1.0001f));
        Assert.All(Enumerable.Range(0, 100).Select(_ => GameRandom.Rotation), q => Assert.Equal(1f, q.Length(), 3));
    }
}
