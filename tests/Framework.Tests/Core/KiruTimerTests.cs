/*
 * Drives KiruTimer through simulated frames of fixed length and compares the frame numbers and
 * elapsed times at which its callbacks fire. A TimerHarness supplies the frames and, unless told
 * otherwise, the updater that timers register with. The first step is frame 0, so after Step(5)
 * the latest frame is 4. Most frame times are 0.25 or 0.125, which floats hold exactly, so sums
 * can be compared without a tolerance.
 */
using System.Collections;
using Engine;
using KiruGames;
using KiruGames.Tools;

namespace Framework.Tests.Core;

public sealed class KiruTimerTests
{
    /// <summary>
    /// A boundary has to be exceeded, not just met. With 0.25 s frames and an interval of 1, frame
    /// 3 brings the total to exactly 1 and frame 4 to 1.25, so the step callback comes in frame 5.
    /// Two repeats mean three cycles: steps in 5 and 9, and the last cycle reports through
    /// OnComplete in 13. The delay callback has no extra frame: a 0.5 delay is exceeded and
    /// reported in frame 2.
    /// </summary>
    [Theory]
    // frame time, interval, delay, repeats, delay frame, repeat frames, completion frame
    [InlineData(0.1f, 2f, 1f, 0, 9, new int[0], 31)]
    [InlineData(0.125f, 2f, 1f, 0, 8, new int[0], 25)]
    [InlineData(0.25f, 1f, 0f, 2, 0, new[] { 5, 9 }, 13)]
    [InlineData(0.25f, 0f, 0.5f, 0, 2, new int[0], 3)]
    public void Phase_callbacks_come_in_the_frame_after_the_boundary_is_passed(
        float frameTime, float interval, float delay, int repeats, int delayFrame, int[] repeatFrames, int completionFrame)
    {
        using var h = new TimerHarness(frameTime);
        var delays = new List<int>();
        var steps = new List<int>();
        var completions = new List<int>();
        KiruTimer.Create(interval, delay, repeats)
            .OnDelayComplete(() => delays.Add(TimerHarness.Frame))
            .OnRepeatStepComplete(() => steps.Add(TimerHarness.Frame))
            .OnComplete(() => completions.Add(TimerHarness.Frame));
        // Ten frames beyond the expected completion would expose a callback that fires twice, and
        // by then the finished timer must have left the updater.
        h.Step(completionFrame + 10);
        Assert.Equal([delayFrame], delays);
        Assert.Equal(repeatFrames, steps);
        Assert.Equal([completionFrame], completions);
        Assert.Equal(0, h.Updater!.TimerCount);
    }

    [Fact]
    public void Repeats_report_their_cycle_count()
    {
        using var h = new TimerHarness(0.25f);
        var cycles = new List<int>();
        var timer = KiruTimer.Create(1f, 0f, 2).OnUpdate(() => { });
        // Attached in a separate statement because the lambda reads timer, which can't be used
        // inside its own initializer.
        timer.OnUpdate(() =>
        {
            // Notes only changes of the count, so the many frames of a cycle collapse into one
            // entry. The Count test must come first, since cycles[^1] throws on an empty list.
            if (cycles.Count == 0 || cycles[^1] != timer.CycleCount) cycles.Add(timer.CycleCount);
        });
        h.Step(20);
        Assert.Equal([0, 1, 2], cycles);
        Assert.True(timer.IsCompleted);
    }

    [Fact]
    public void A_new_repeat_count_waits_for_the_next_start_and_leaves_a_paused_run_alone()
    {
        using var h = new TimerHarness(0.25f);
        var steps = 0;
        var timer = KiruTimer.Create(1f, 0f, 2).OnRepeatStepComplete(() => steps++);
        while (steps == 0) h.Step();
        // One of the two original repeats is still to come. The expected 4 fits a cycle count
        // worked out as the configured repeats less the remaining ones, 5 - 1, while the paused
        // run still ends after its second step.
        timer.Pause().SetRepeatCount(5);
        Assert.Equal(4, timer.CycleCount);
        timer.Resume();
        h.Step(20);
        Assert.Equal(2, steps);
        Assert.True(timer.IsCompleted);

        // Created with an interval alone, this timer isn't running yet, so the -1 for endless
        // repeats is only taken up by Start.
        var endless = KiruTimer.Create(1f).SetRepeatCount(-1);
        Assert.False(endless.IsInfiniteRepeat);
        endless.Start();
        Assert.True(endless.IsInfiniteRepeat);
    }

    /// <summary>
    /// The expected frames fit a time that reads 0, 0.25, 0.5 and 0.75 in frames 1 to 4 and is
    /// compared with multiples of the interval. An interval of 0.3 is passed in frame 3 (0.5) and
    /// 0.6 in frame 4 (0.75); an interval of 0.5 is reached once, in frame 3. Completion falls in
    /// frame 5, which brings no update callback.
    /// </summary>
    [Theory]
    [InlineData(0f, new[] { 1, 2, 3, 4 })]
    [InlineData(0.5f, new[] { 3 })]
    [InlineData(0.3f, new[] { 3, 4 })]
    public void Update_callbacks_are_spaced_by_the_update_interval(float updateInterval, int[] expectedFrames)
    {
        using var h = new TimerHarness(0.25f);
        var frames = new List<int>();
        KiruTimer.Create(1f, 0f, 0, true, updateInterval).OnUpdate(() => frames.Add(TimerHarness.Frame));
        h.Step(10);
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Random_interval_is_redrawn_after_each_repeat_step_only()
    {
        using var h = new TimerHarness(0.05f);
        var timer = KiruTimer.Create(new FloatRange(1f, 3f), 0f, 3);
        var first = timer.Interval;
        var atSteps = new List<float>();
        timer.OnRepeatStepComplete(() => atSteps.Add(timer.Interval));
        // Four cycles of at most 3 s at 0.05 s per frame need about 240 frames, so the limit of
        // 1000 only ends the loop if the timer never completes.
        while (!timer.IsCompleted && TimerHarness.Frame < 1000)
        {
            if (atSteps.Count == 0) Assert.Equal(first, timer.Interval);
            h.Step();
        }
        // Each step callback still sees the interval of the cycle that just ended; the next one is drawn after it.
        Assert.Equal(3, atSteps.Count);
        Assert.Equal(first, atSteps[0]);
        Assert.NotEqual(atSteps[0], atSteps[1]);
        Assert.All(atSteps, i => Assert.InRange(i, 1f, 3f));
    }

    [Fact]
    public void A_timer_pausing_itself_stays_registered_until_the_next_frame()
    {
        using var h = new TimerHarness(0.25f);
        // Assigned null first so that the lambda can capture the variable before Create returns.
        KiruTimer timer = null!;
        timer = KiruTimer.Create(10f, 0f).OnUpdate(() =>
        {
            if (TimerHarness.Frame == 3) timer.Pause();
        });
        // Runs frames 0 to 3, so the pause happens inside the last of them. The timer is then
        // stopped but still registered, and the next frame drops it.
        h.Step(4);
        Assert.False(timer.IsStarted);
        Assert.True(h.Updater!.IsRegistered(timer));
        var pausedAt = timer.ElapsedTime;
        h.Step();
        Assert.False(h.Updater.IsRegistered(timer));
        h.Step(4);
        Assert.Equal(pausedAt, timer.ElapsedTime);
        timer.Resume();
        // Both frames after Resume count in full, giving 2 × 0.25 = 0.5 more.
        h.Step(2);
        Assert.Equal(pausedAt + 0.5f, timer.ElapsedTime);
    }

    [Fact]
    public void Pausing_and_resuming_in_one_frame_leaves_the_timer_registered_once()
    {
        using var h = new TimerHarness(0.25f);
        var timer = KiruTimer.Create(10f, 0f);
        h.Step();
        timer.Pause().Resume().Pause().Resume();
        // With the step before the toggling this makes three frames, or 0.75 s. A second
        // registration would show up as a larger count or as time counted twice.
        h.Step(2);
        Assert.Equal(1, h.Updater!.TimerCount);
        Assert.Equal(0.75f, timer.ElapsedTime);
    }

    /// <summary>
    /// Five frames of 0.25 s give the unscaled timer 1.25 s, enough for the 0.5 s callback as well,
    /// while scaled time stands still.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 1.25f)]
    public void Time_scale_zero_stops_only_scaled_timers(bool unscaled, float expectedElapsed)
    {
        using var h = new TimerHarness(0.25f);
        Time.TimeScale = 0f;
        var timer = KiruTimer.Create(10f, 0f).SetTimeScaleIndependent(unscaled);
        var fired = false;
        KiruTimer.DelayedCallback(0.5f, () => fired = true, unscaled);
        h.Step(5);
        Assert.Equal(expectedElapsed, timer.ElapsedTime);
        Assert.Equal(unscaled, fired);
    }

    [Fact]
    public void Endless_unscaled_repeat_fires_about_every_interval_of_real_time()
    {
        using var h = new TimerHarness(0.25f);
        Time.TimeScale = 0.5f;
        var count = 0;
        var timer = KiruTimer.Create(3f, 0f, -1).SetTimeScaleIndependent(true).OnRepeatStepComplete(() => count++);
        // 124 frames of 0.25 s are 31 s of real time, which holds ten intervals of 3 s; scaled
        // time would cover only 15.5 s. An endless timer keeps its cycle count at 0 and never
        // completes.
        h.Step(124);
        Assert.True(timer.IsInfiniteRepeat);
        Assert.Equal(0, timer.CycleCount);
        Assert.False(timer.IsCompleted);
        Assert.Equal(10, count);
    }

    [Fact]
    public void Start_on_a_completed_timer_does_nothing_and_restart_runs_it_again_with_the_delay()
    {
        using var h = new TimerHarness(0.25f);
        var delays = new List<int>();
        var completions = new List<int>();
        var timer = KiruTimer.Create(0f, 0.5f)
            .OnDelayComplete(() => delays.Add(TimerHarness.Frame))
            .OnComplete(() => completions.Add(TimerHarness.Frame));
        h.Step(5);
        timer.Start();
        h.Step(5);
        Assert.Equal([2], delays);
        Assert.Equal([3], completions);
        // Frames 0 to 9 have run by now, so the new run begins in frame 10 and repeats the first
        // pattern: delay at 10 + 2, completion at 10 + 3.
        timer.Restart();
        h.Step(5);
        Assert.Equal([2, 12], delays);
        Assert.Equal([3, 13], completions);
    }

    [Fact]
    public void Create_with_only_an_interval_leaves_the_timer_stopped()
    {
        using var h = new TimerHarness(0.25f);
        var timer = KiruTimer.Create(1f);
        h.Step(3);
        Assert.False(timer.IsStarted);
        Assert.Equal(0f, timer.ElapsedTimeWithDelay);
        // Passing a delay, even zero, makes Create start the timer at once.
        Assert.True(KiruTimer.Create(1f, 0f).IsStarted);
    }

    [Fact]
    public void Without_an_updater_timers_never_advance()
    {
        using var h = new TimerHarness(0.25f, withUpdater: false);
        var fired = false;
        KiruTimer.DelayedCallback(0f, () => fired = true);
        var timer = KiruTimer.Create(1f, 0f);
        h.Step(10);
        Assert.False(fired);
        Assert.Equal(0f, timer.ElapsedTimeWithDelay);
    }

    [Fact]
    public void Timers_registered_during_the_step_start_advancing_the_next_frame()
    {
        using var h = new TimerHarness(0.25f);
        KiruTimer? late = null;
        KiruTimer.DelayedCallback(0f, () => late = KiruTimer.Create(10f, 0f));
        // The callback fires in the second of these frames. The timer it creates gets no time from
        // that frame and its first 0.25 s from the next.
        h.Step(2);
        Assert.NotNull(late);
        Assert.Equal(0f, late.ElapsedTimeWithDelay);
        h.Step();
        Assert.Equal(0.25f, late.ElapsedTimeWithDelay);
    }

    private sealed class Waiter : Behaviour
    {
        public readonly List<int> Resumed = new();

        public void Wait(IEnumerator wait) => StartRoutine(Run(wait));

        /// <summary>
        /// Yielding the inner enumerator suspends this routine until that wait is over, so the
        /// frame recorded is the one in which the waiter continues.
        /// </summary>
        private IEnumerator Run(IEnumerator wait)
        {
            yield return wait;
            Resumed.Add(Time.FrameCount);
        }
    }

    /// <summary>
    /// The 0.5 s delay ends in frame 2 and the timer completes in frame 3, so waiters go on in 3
    /// and 4. An endless timer doesn't hold up a wait for completion: it is released in frame 1,
    /// before the delay is even over.
    /// </summary>
    [Theory]
    [InlineData(0, false, 4)]
    [InlineData(0, true, 3)]
    [InlineData(-1, false, 1)]
    public void Waiting_routines_resume_one_frame_after_the_state_is_seen(int repeats, bool waitForDelay, int resumedFrame)
    {
        using var h = new TimerHarness(0.25f);
        var waiter = new GameObject("Waiter").AddComponent<Waiter>();
        var timer = KiruTimer.Create(0f, 0.5f, repeats);
        waiter.Wait(waitForDelay ? timer.WaitForDelayComplete() : timer.WaitForComplete());
        h.Step(10);
        Assert.Equal([resumedFrame], waiter.Resumed);
    }

    [Fact]
    public void Text_form_names_the_state()
    {
        using var h = new TimerHarness(0.25f);
        var timer = KiruTimer.Create(2f, 0.5f);
        timer.Name = "Spawn";
        // Five frames make 1.25 s. ElapsedTime leaves out the 0.5 s delay, hence 0.75 in the text.
        h.Step(5);
        Assert.Equal("Name: Spawn IsStarted: True  IsCompleted: False ElapsedTime:0.75", timer.ToString());
        Assert.Equal("Name:  IsStarted: False  IsCompleted: False ElapsedTime:0", KiruTimer.Create(1f).ToString());
    }
}
