using TestScheduling;

// The longest classes (whole bot games in child processes, the in-process window runs) start first.
[assembly: TestCollectionOrderer("TestScheduling.StartFirstOrderer", "Nursery.Tests")]
[assembly: StartFirst(
    typeof(Nursery.Tests.Faults.StepBoundaryKillTests),
    typeof(Nursery.Tests.WindowsInThisProcess),
    typeof(Nursery.Tests.BotResumeTests),
    typeof(Nursery.Tests.Faults.OutOfRangeStoreTests),
    typeof(Nursery.Tests.Faults.FullDiskTests))]
