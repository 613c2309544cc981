using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Nursery.Benchmarks.UI;

/// <summary>
/// A frame with the demo HUD (every widget, rich text, shadows; pointer held on open ground so the
/// joystick works) against a frame of an empty scene: the difference is the UI's layout, pointer
/// routing and draw list. A steady frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UiFrameBenchmarks
{
    private EngineHost _empty = null!;
    private EngineHost? _hud;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        _empty = Host();
        _empty.LoadScene("Empty", _ => { });
        _empty.Step(3);
    }

    [GlobalSetup(Target = nameof(DemoHudFrame))]
    public void SetupHud()
    {
        _hud = Host();
        _hud.LoadScene("Hud", _ => EngineObject.Instantiate(_hud.Assets.Templates.Get("DemoUi")));
        _hud.PointerDown(new Vector2(200, 300));
        _hud.Step();
        _hud.PointerMove(new Vector2(260, 330));
        _hud.Step(3);
        _empty = _hud;
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _empty.Runtime.RunFrame(1f / 60f);

    [Benchmark]
    public void DemoHudFrame() => _hud!.Runtime.RunFrame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => _empty.Dispose();

    private static EngineHost Host() => new(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1, ScreenWidth = 1280, ScreenHeight = 720, Modules = [global::Samples.SamplesModule.Register] });
}
