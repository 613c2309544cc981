/*
 * Checks that a live engine run belongs to the thread that started it. The first test tries to
 * start two runs on one thread, then starts another after disposing the first. The second keeps
 * two hosts alive on two threads, with a barrier to make them overlap, and compares what each one
 * sees of its objects, clock, log and shader values.
 */
namespace Engine.Tests.Core;

public sealed class RunPerThreadTests
{
    [Fact]
    public void A_second_live_run_on_one_thread_is_refused_and_the_first_keeps_running()
    {
        using var first = TestEngine.Start();
        var error = Assert.Throws<InvalidOperationException>(() => TestEngine.Start());
        Assert.Contains("already running on this thread", error.Message);
        Assert.Same(first.Runtime, EngineRuntime.Current);
        first.Step(2);
        Assert.False(first.Runtime.IsDisposed);

        // Frees the thread for the next run. The using declaration disposes this host a second
        // time at the end of the test, which has to do no harm.
        first.Dispose();
        using var next = TestEngine.Start();
        Assert.Same(next.Runtime, EngineRuntime.Current);
    }

    [Fact]
    public async Task Runs_on_two_threads_keep_their_own_objects_clock_log_and_shader_values()
    {
        var start = new DateTime(2030, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        using var gate = new Barrier(2);
        (string Objects, DateTime Now, string[] Logged, float Wind, int FirstId) RunOn(int index)
        {
            using var log = Log.Capture();
            using var host = new EngineHost(new EngineHostOptions
            {
                InMemoryStore = true, LogToConsole = false, Seed = index, Modules = [TestModule.Register],
                AssetsDirectory = AssetLibrary.FindDefaultRoot(), Clock = new ManualClock(start.AddDays(index)),
            });
            var first = host.LoadScene("Run" + index, scene => _ = new GameObject("Only" + index)).RootObjects[0];
            // Both runs are live at once from here on.
            gate.SignalAndWait();
            ShaderGlobals.SetGlobalFloat("_Wind", index);
            Log.Info("run " + index);
            host.Step(3);
            // Neither run reads its results until both have written and stepped, so a value shared
            // between the threads would show up as the other run's.
            gate.SignalAndWait();
            var names = string.Join(",", host.ActiveScene.RootObjects.Select(o => o.Name));
            return (names, Clock.UtcNow, log.Messages.ToArray(), ShaderGlobals.GetGlobalFloat("_Wind"), first.InstanceId);
        }
        // LongRunning asks for a thread outside the pool's usual ones. RunOn has no await, so a
        // run stays on the thread where it started.
        var a = Task.Factory.StartNew(() => RunOn(1), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => RunOn(2), TaskCreationOptions.LongRunning);
        // WhenAll returns results in argument order, whichever run ends first, so runs[0] belongs
        // to index 1.
        var runs = await Task.WhenAll(a, b);
        foreach (var (run, index) in new[] { (runs[0], 1), (runs[1], 2) })
        {
            Assert.Equal("Only" + index, run.Objects);
            // The clock still holds its starting value after three steps, so stepping a host does
            // not move a ManualClock.
            Assert.Equal(start.AddDays(index), run.Now);
            Assert.Equal(["run " + index], run.Logged);
            Assert.Equal(index, run.Wind);
        }
        // Each run numbers its objects alike, whatever else runs in the process.
        Assert.Equal(runs[0].FirstId, runs[1].FirstId);
        Assert.False(EngineRuntime.HasCurrent);
    }
}
