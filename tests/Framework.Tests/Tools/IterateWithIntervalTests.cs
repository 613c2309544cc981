/*
 * Checks when the timed list iterations call each element and the completion, by recording
 * "name@time" while a host steps through frames. The calls are made during the steps and not when
 * the iteration is started.
 */
using Engine;
using KiruGames.Tools;

namespace Framework.Tests.Tools;

public sealed class IterateWithIntervalTests
{
    /// <summary>
    /// Element n in calling order is due at delay + n * interval and runs on the first frame at or
    /// after that time. With interval 0.25 and no delay, a is due at 0 and b at 0.25, so both run
    /// on the first frame and c on the next. The completion shares the last element's frame.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 1f, new[] { "a@1", "b@1.5", "c@2", "done@2" })]
    [InlineData(true, 0.5f, 1f, new[] { "c@1", "b@1.5", "a@2", "done@2" })]
    [InlineData(false, 0f, 0f, new[] { "a@0.25", "b@0.25", "c@0.25", "done@0.25" })]
    [InlineData(false, 0.25f, 0f, new[] { "a@0.25", "b@0.25", "c@0.5", "done@0.5" })]
    public void Elements_are_called_at_delay_plus_index_times_interval(bool backwards, float interval, float delay, string[] expected)
    {
        // Steps of 0.25 are exact in binary, so the recorded times print without rounding noise.
        using var host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 0.25f });
        host.LoadScene("T", _ => { });
        var list = new List<string> { "a", "b", "c" };
        var calls = new List<string>();
        void Item(string item, int index)
        {
            // The index is the element's place in the list, also when going backwards: c comes
            // first but with index 2.
            Assert.Equal(list.IndexOf(item), index);
            calls.Add($"{item}@{Time.TimeSinceStart}");
        }
        void Done() => calls.Add($"done@{Time.TimeSinceStart}");
        if (backwards) list.IterateWithIntervalBack(interval, Item, Done, delay);
        else list.IterateWithInterval(interval, Item, Done, delay);
        // Added after the start but before any frame has run; it must not be called, so the range
        // is fixed when the iteration starts.
        list.Add("late");
        host.Step(12);
        Assert.Equal(expected, calls);
    }

    /// <summary>
    /// With no elements the interval plays no part: the completion comes at 1, after the delay
    /// alone.
    /// </summary>
    [Fact]
    public void Empty_list_calls_only_the_completion_after_the_delay()
    {
        using var host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = 0.25f });
        host.LoadScene("T", _ => { });
        var calls = new List<string>();
        new List<int>().IterateWithInterval(0.5f, _ => calls.Add("item"), () => calls.Add($"done@{Time.TimeSinceStart}"), 1f);
        host.Step(8);
        Assert.Equal(["done@1"], calls);
    }
}
