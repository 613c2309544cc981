using System.Text.Json;

namespace Nursery.Tests.Fixtures;

/// <summary>Stores taken from real runs of this build, kept as JSON rows (key, kind, value) under Fixtures/Saves.</summary>
public static class SaveFixtures
{
    /// <summary>The path of a fixture file, e.g. "step-12.json".</summary>
    public static string PathOf(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", "Saves", name);

    /// <summary>Writes every row of the named fixture into the store (not saved: the caller may change more first).</summary>
    public static void LoadInto(PreferenceDatabase store, string name)
    {
        using var json = JsonDocument.Parse(File.ReadAllText(PathOf(name)));
        foreach (var row in json.RootElement.EnumerateArray())
        {
            var key = row.GetProperty("key").GetString()!;
            var value = row.GetProperty("value");
            switch (row.GetProperty("kind").GetString())
            {
                case "Int": store.SetInt(key, value.GetInt32()); break;
                case "Float": store.SetFloat(key, value.GetSingle()); break;
                default: store.SetString(key, value.GetString()!); break;
            }
        }
    }
}
