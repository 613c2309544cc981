using Engine;

// Usage: StoreWriter DIR COUNT — sets COUNT entries, saves, prints "saved", then sleeps.
var store = PreferenceDatabase.Open(args[0]);
var count = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
for (var i = 0; i < count; i++)
{
    store.SetInt("int" + i, i);
    store.SetFloat("float" + i, i + 0.5f);
    store.SetString("text" + i, "value " + i);
}
store.Save();
Console.WriteLine("saved");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
