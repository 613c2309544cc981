// Each test's engine run belongs to its thread, so test classes run side by side.
[assembly: Game.Tests.Support.TestRecordings]
[assembly: Xunit.TestFramework("Game.Tests.Support.RecordingTestFramework", "Game.Tests")]
