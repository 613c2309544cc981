using System.Globalization;
using Engine;
using KiruGames.Serialization;

// Usage: SlotPayer DIR ASSETS SEED — the bot plays the main scene on the store in DIR until killed. After every frame
// in which the committed balance or a slot's payment changed it prints "total T earned E paying P": T the balance plus
// every slot's stored payment, E what children have paid in this run, P 1 while a slot is being paid.
Log.ConsoleEnabled = false;
using var host = new EngineHost(new EngineHostOptions
{
    DataDirectory = args[0],
    AssetsDirectory = args[1],
    Seed = int.Parse(args[2], CultureInfo.InvariantCulture),
    LogToConsole = false,
    Modules = [GameModule.Register],
});
host.LoadScene("Main");
AutoplayBot.Create();
var earned = 0;
var seen = new HashSet<ChildController>();
var last = long.MinValue;
for (var frame = 0; ; frame++)
{
    host.Step();
    if (frame % 30 == 0)
    {
        foreach (var child in EngineObject.FindObjectsOfType<ChildController>())
        {
            if (seen.Add(child)) child.ServedEvent += (_, amount) => earned += amount;
        }
    }
    var total = (long)PreferenceStore.GetInt(PlayerMoneyController.MoneyCountKey, 0);
    foreach (var key in host.Runtime.Preferences.Keys)
    {
        if (key.StartsWith("GroundSlot_", StringComparison.Ordinal)) total += SlotPayment(key);
    }
    var paying = EngineObject.FindObjectsOfType<GroundSlot>().Any(s => s.IsPaying);
    if (total == last && !paying) continue;
    last = total;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"total {total} earned {earned} paying {(paying ? 1 : 0)}"));
    Console.Out.Flush();
}

static int SlotPayment(string key)
    => Serializer.Parse(PreferenceStore.GetString(key, string.Empty), key).TryGetValue("_payedPrice", out var paid)
        ? int.Parse(paid, CultureInfo.InvariantCulture)
        : 0;
