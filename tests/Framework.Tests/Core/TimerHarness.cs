using Engine;
using KiruGames;

namespace Framework.Tests.Core;

/// <summary>A running engine with a timer updater in the scene, stepped with a fixed frame time.</summary>
internal sealed class TimerHarness : IDisposable
{
    public TimerHarness(float frameTime, bool withUpdater = true)
    {
        Host = new EngineHost(new EngineHostOptions { Modules = [KiruGames.Tests.TestModule.Register], InMemoryStore = true, LogToConsole = false, Seed = 1, FrameTime = frameTime });
        Host.LoadScene("Timers", _ =>
        {
            if (withUpdater) Updater = new GameObject("Timers").AddComponent<TimerUpdater>();
        });
    }

    public EngineHost Host { get; }

    public TimerUpdater? Updater { get; private set; }

    /// <summary>The frame being run (0 for the first stepped frame).</summary>
    public static int Frame => Time.FrameCount;

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose() => Host.Dispose();
}
