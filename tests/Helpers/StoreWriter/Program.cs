using Engine;

// Usage: StoreWriter DIR COUNT — sets COUNT entries, saves, prints "saved", then sleeps.
//        StoreWriter fold DIR COUNT — rounds of COUNT long texts: saves, prints "committed R", folds the
//        write-ahead log back into the file, prints "folded R"; until killed.
if (args[0] == "fold")
{
    var folding = PreferenceDatabase.Open(args[1]);
    var keys = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);
    var padding = new string('x', 400);
    for (var round = 1; ; round++)
    {
        for (var i = 0; i < keys; i++) folding.SetString("text" + i, $"round {round} {padding}");
        folding.SetInt("round", round);
        folding.Save();
        Console.WriteLine($"committed {round}");
        Console.Out.Flush();
        folding.Maintain(round * (PreferenceDatabase.CheckpointInterval + 1));
        Console.WriteLine($"folded {round}");
        Console.Out.Flush();
    }
}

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
