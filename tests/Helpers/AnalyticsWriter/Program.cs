using System.Globalization;
using KiruGames.Analytics;

// Usage: AnalyticsWriter DIR URL write — records one to three events a "frame" until killed.
//        AnalyticsWriter DIR URL drain — records nothing, waits until the outbox is empty, prints "drained", exits.
Engine.Logging.Log.ConsoleEnabled = false;
var settings = new AnalyticsClientSettings
{
    Url = new Uri(args[1]),
    Key = "kill-test-key",
    RequestTimeout = TimeSpan.FromMilliseconds(500),
    InitialBackoff = TimeSpan.FromMilliseconds(20),
    MaxBackoff = TimeSpan.FromMilliseconds(100),
    IdleWait = TimeSpan.FromMilliseconds(20),
    BatchSize = 40,
};
using var client = new RemoteAnalyticsClient(settings, args[0]);
client.Initialize();
if (args[2] == "drain")
{
    var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(60);
    while (client.ReadOutbox(1).Count > 0 && DateTime.UtcNow < deadline)
    {
        client.EndFrame();
        Thread.Sleep(20);
    }
    Console.WriteLine(client.ReadOutbox(1).Count == 0 ? "drained" : "not drained");
    return;
}
var random = new Random();
for (var frame = 0; ; frame++)
{
    var count = random.Next(1, 4);
    for (var i = 0; i < count; i++)
    {
        var bag = new AnalyticsParameters();
        bag.SetInt("Frame", frame);
        bag.SetString("Pid", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        client.RecordEvent("Step_Start", "OnStepStart", bag);
    }
    client.EndFrame();
    Thread.Sleep(2);
}
