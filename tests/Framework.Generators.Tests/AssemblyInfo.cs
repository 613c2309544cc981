// Kept like the other test projects: one test at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
