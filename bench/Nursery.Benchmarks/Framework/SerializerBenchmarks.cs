using System.Diagnostics.CodeAnalysis;
using BenchmarkDotNet.Attributes;
using Engine;
using KiruGames.Serialization;

namespace Nursery.Benchmarks.Framework;

/// <summary>Save and load of one stored component with ten fields: the text entry written to and read from the store.</summary>
[MemoryDiagnoser]
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "BenchmarkDotNet disposes the host in [GlobalCleanup].")]
public class SerializerBenchmarks
{
    private EngineHost _host = null!;
    private TenFieldState _state = null!;
    private string _entry = "";

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost(new EngineHostOptions { InMemoryStore = true, LogToConsole = false, Seed = 1 });
        _host.LoadScene("Stored", _ =>
        {
            _state = new GameObject("State").AddComponent<TenFieldState>();
            _state.UseKey("TenFields");
        });
        Serializer.Save(_state, false);
        _entry = PreferenceStore.GetString("TenFields");
    }

    /// <summary>Only the store write of an already built entry, the floor under a save.</summary>
    [Benchmark(Baseline = true)]
    public void StoreOnly() => PreferenceStore.SetString("TenFields", _entry);

    [Benchmark]
    public void Save() => Serializer.Save(_state, false);

    [Benchmark]
    public void Load() => Serializer.Load(_state);

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}
