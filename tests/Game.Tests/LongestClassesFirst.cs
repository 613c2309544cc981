using TestScheduling;

// The longest classes (whole bot games and long walks) start first.
[assembly: TestCollectionOrderer("TestScheduling.StartFirstOrderer", "Game.Tests")]
[assembly: StartFirst(
    typeof(Game.Tests.Bot.AutoplayBotTests),
    typeof(Game.Tests.Grass.GardenMowingTests),
    typeof(Game.Tests.Bot.BotWalkerTests),
    typeof(Game.Tests.Cameras.BuildingCameraTests),
    typeof(Game.Tests.World.PaymentKillTests))]
