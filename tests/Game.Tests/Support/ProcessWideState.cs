namespace Game.Tests.Support;

/// <summary>
/// Tests that change what the whole process shares (the review platform's factory, read as a run
/// starts) or count a frame's allocations to the byte run in this collection: alone, after the
/// tests that run side by side.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWideState
{
    public const string Name = "Process-wide state";
}
