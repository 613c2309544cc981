/*
 * Times one changed entry plus a save against a real store in a temporary folder, which Setup
 * fills and saves beforehand and Cleanup deletes after closing the store.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Nursery.Benchmarks.Engine;

/// <summary>Saving a store of 1,000 entries after one of them changed.</summary>
[MemoryDiagnoser]
public class PreferenceStoreBenchmarks
{
    private string _folder = "";
    private PreferenceDatabase _store = null!;
    private int _value;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "nursery-bench-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        _store = PreferenceDatabase.Open(_folder);
        for (var i = 0; i < 1000; i++) _store.SetInt("key" + i, i);
        _store.Save();
    }

    [Benchmark]
    public void SaveOneChangedOfThousand()
    {
        // The counter grows on each call, so the entry differs from the last saved value and there
        // is always a change to save.
        _store.SetInt("key500", ++_value);
        _store.Save();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
