using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Analytics.Collector.Tests;

/// <summary>A batch of good events with events whose text can never be stored mixed in, each spoiled in another place.</summary>
public static class PoisonedBatch
{
    private const string Mark = "POISON-MARK";

    // How each bad event is spoiled: the field that carries the mark, and what the mark becomes in the body.
    public static readonly (string What, Action<JsonObject> Place, byte[] Poison)[] Cases =
    [
        ("lone high surrogate in a parameter", e => e["parameters"]!["Text"] = "a" + Mark, Ascii(@"\ud800")),
        ("lone low surrogate in a parameter", e => e["parameters"]!["Text"] = Mark + "b", Ascii(@"\udc00")),
        ("high surrogate before a letter", e => e["parameters"]!["Text"] = Mark, Ascii(@"\ud800x")),
        ("two high surrogates", e => e["parameters"]!["Text"] = Mark, Ascii(@"\ud83d\ud83d")),
        ("lone surrogate in a parameter key", e => e["parameters"]![Mark] = 1, Ascii(@"\ud800")),
        ("lone surrogate in the name", e => e["name"] = "FirstRun" + Mark, Ascii(@"\udfff")),
        ("lone surrogate in the game version", e => e["gameVersion"] = "0.4.0" + Mark, Ascii(@"\ud800")),
        ("lone surrogate in the operation", e => e["operation"] = "On" + Mark, Ascii(@"\ud800")),
        ("lone surrogate in the time", e => e["timeUtc"] = Mark, Ascii(@"\ud800")),
        ("lone surrogate in the install id", e => e["installId"] = Mark, Ascii(@"\ud800")),
        ("lone surrogate in the event id", e => e["eventId"] = Mark, Ascii(@"\ud800")),
        ("bytes that are not UTF-8 in a parameter", e => e["parameters"]!["Text"] = Mark, [0xFF, 0xFE]),
        ("an overlong UTF-8 sequence in a parameter", e => e["parameters"]!["Text"] = Mark, [0xC0, 0x80]),
        ("a UTF-8 encoded surrogate in the name", e => e["name"] = Mark, [0xED, 0xA0, 0x80]),
        ("a cut UTF-8 sequence in a parameter key", e => e["parameters"]![Mark] = 1, [0xE6, 0xBC]),
    ];

    /// <summary>Sends the batch twice: the good events are stored once, every bad one is refused with a reason both times.</summary>
    public static async Task SendAsync(CollectorServer server)
    {
        var now = DateTimeOffset.UtcNow;
        var install = Guid.NewGuid();
        var events = new List<JsonObject>();
        var bad = new Dictionary<int, string>();
        foreach (var (what, place, _) in Cases)
        {
            events.Add(WireEvents.Event("Session", "OnSessionDataUpdated", now, install));
            var e = WireEvents.Event("Session", "OnSessionDataUpdated", now, install);
            place(e);
            bad[events.Count] = what;
            events.Add(e);
        }
        var body = Poison(WireEvents.Batch(events));

        for (var round = 0; round < 2; round++)
        {
            using var response = await server.PostAsync(body);
            var text = await response.Content.ReadAsStringAsync();
            Assert.True(response.StatusCode == HttpStatusCode.OK, $"{(int)response.StatusCode}: {text}");
            var answer = JsonNode.Parse(text)!;
            var verdicts = answer["verdicts"]!.AsArray();
            Assert.Equal(events.Count, verdicts.Count);
            var goodFate = round == 0 ? "accepted" : "duplicate";
            for (var i = 0; i < events.Count; i++)
            {
                var v = verdicts[i]!;
                Assert.Equal(i, v["index"]!.GetValue<int>());
                if (bad.TryGetValue(i, out var what))
                {
                    Assert.True(v["fate"]!.GetValue<string>() == "rejected", $"{what}: {v.ToJsonString()}");
                    Assert.False(string.IsNullOrWhiteSpace(v["reason"]?.GetValue<string>()), what);
                }
                else
                {
                    Assert.Equal(goodFate, v["fate"]!.GetValue<string>());
                    Assert.Equal(events[i]["eventId"]!.GetValue<string>(), v["eventId"]!.GetValue<string>());
                    Assert.Null(v["reason"]);
                }
            }
            var good = events.Count - bad.Count;
            var (accepted, duplicates) = (answer["accepted"]!.GetValue<int>(), answer["duplicates"]!.GetValue<int>());
            Assert.Equal(round == 0 ? (good, 0) : (0, good), (accepted, duplicates));
            Assert.Equal(bad.Count, answer["rejected"]!.AsArray().Count);
            Assert.Equal(good, await server.RowsAsync());
        }
    }

    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    // The marks, in body order, become the cases' bytes: the only way to put text a JSON writer refuses into a body.
    private static byte[] Poison(string json)
    {
        var body = new List<byte>();
        var parts = json.Split(Mark);
        Assert.Equal(Cases.Length + 1, parts.Length);
        for (var i = 0; i < parts.Length; i++)
        {
            body.AddRange(Encoding.UTF8.GetBytes(parts[i]));
            if (i < Cases.Length) body.AddRange(Cases[i].Poison);
        }
        return body.ToArray();
    }
}
