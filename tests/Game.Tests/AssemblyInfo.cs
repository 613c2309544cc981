// The engine keeps one running instance per process, so tests that start one must not overlap.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
[assembly: Game.Tests.Support.TestRecordings]
[assembly: Xunit.TestFramework("Game.Tests.Support.RecordingTestFramework", "Game.Tests")]
