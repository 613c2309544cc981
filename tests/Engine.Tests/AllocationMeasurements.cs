namespace Engine.Tests;

/// <summary>
/// Classes that count a steady frame's allocations to the byte run alone, after the classes that run
/// side by side: the caches a process shares (fonts, type tables, pools) must be quiet while they count.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurements
{
    public const string Name = "Allocation measurements";
}
