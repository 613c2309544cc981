// The engine keeps one running instance per process, so tests that start one must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
