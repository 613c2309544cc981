/*
 * Posts ten thousand malformed bodies to one collector from eight concurrent workers, then checks
 * the replies and the row count. Body builds them up front, cycling through five kinds of
 * wrongness, so the one shared Random is used by a single thread. The workers share an index, a
 * tally of statuses and a total of accepted events, which they update atomically. The final
 * assertions read these only after the workers have finished.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Analytics.Collector.Tests;

/// <summary>Ten thousand bodies that are wrong by construction: none is stored and none makes the server fail.</summary>
public sealed class RandomBodyTests
{
    private const int Bodies = 10_000;

    [Fact]
    public async Task Ten_thousand_random_bodies_are_refused_and_nothing_is_stored()
    {
        // The lowered size limit lets a large random document be answered with 413, which the test
        // accepts but does not demand.
        await using var server = await CollectorServer.StartAsync("--Collector:MaxBodyBytes=4096");
        // The fixed seed repeats the random choices from run to run; only values taken from the
        // clock differ.
        var random = new Random(15);
        var bodies = Enumerable.Range(0, Bodies).Select(i => Body(random, i % 5)).ToList();
        var statuses = new System.Collections.Concurrent.ConcurrentDictionary<HttpStatusCode, int>();
        var accepted = 0;
        // Interlocked.Increment returns the new value, so starting at -1 gives index 0 to the
        // first caller. Each worker stops at its first index of 10,000 or more.
        var next = -1;
        var workers = Enumerable.Range(0, 8).Select(async _ =>
        {
            int i;
            while ((i = Interlocked.Increment(ref next)) < bodies.Count)
            {
                using var response = await server.PostAsync(bodies[i]);
                statuses.AddOrUpdate(response.StatusCode, 1, (_, n) => n + 1);
                var text = await response.Content.ReadAsStringAsync();
                var answer = JsonNode.Parse(text)!;
                // A 200 reply can still refuse single events, so its accepted count is added up.
                // Other replies must explain themselves in a non-empty error, and a reply that is
                // not JSON already fails in Parse.
                if (response.StatusCode == HttpStatusCode.OK)
                    Interlocked.Add(ref accepted, answer["accepted"]!.GetValue<int>());
                else
                    Assert.False(string.IsNullOrEmpty(answer["error"]?.GetValue<string>()), $"body {i}: {text}");
            }
        });
        // Awaiting here rethrows an assertion that failed inside a worker; the time limit turns a
        // hanging server into a failure.
        await Task.WhenAll(workers).WaitAsync(TimeSpan.FromMinutes(2));

        Assert.Equal(Bodies, statuses.Values.Sum());
        Assert.All(statuses.Keys, s => Assert.Contains(s, new[] { HttpStatusCode.OK, HttpStatusCode.BadRequest, HttpStatusCode.RequestEntityTooLarge }));
        // Both statuses must occur, or the bodies would have exercised only one way of being
        // refused.
        Assert.True(statuses.ContainsKey(HttpStatusCode.OK) && statuses.ContainsKey(HttpStatusCode.BadRequest), string.Join(", ", statuses));
        Assert.Equal(0, accepted);
        Assert.Equal(0, await server.RowsAsync());
    }

    private static byte[] Body(Random random, int kind) => kind switch
    {
        0 => RandomBytes(random),
        1 => Truncated(random),
        2 => Encoding.UTF8.GetBytes(random.Next(2) == 0 ? (RandomJson(random, 0)?.ToJsonString() ?? "null") : new JsonObject { ["events"] = new JsonArray(RandomJson(random, 1), RandomJson(random, 1)) }.ToJsonString()),
        3 => Encoding.UTF8.GetBytes(WireEvents.Batch(SpoiltEvent(random))),
        _ => Encoding.UTF8.GetBytes(WireEvents.Batch(UnknownName(random))),
    };

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 600)];
        random.NextBytes(bytes);
        return bytes;
    }

    // A valid batch cut short: never well-formed JSON.
    private static byte[] Truncated(Random random)
    {
        var body = Encoding.UTF8.GetBytes(WireEvents.Batch(WireEvents.Event("FirstRun", "OnFirstRun", DateTimeOffset.UtcNow)));
        // The upper bound is exclusive: from L bytes at most L - 2 are kept, so the closing brace
        // is lost every time.
        return body[..random.Next(0, body.Length - 1)];
    }

    /// <summary>
    /// Past depth 3 only the first four cases can be drawn, all of them leaves, which ends the
    /// recursion. The index appended to an object's keys is a single digit from 0 to 2, so keys
    /// within one object differ, as JsonObject requires.
    /// </summary>
    private static JsonNode? RandomJson(Random random, int depth) => (depth > 3 ? random.Next(4) : random.Next(7)) switch
    {
        0 => JsonValue.Create(random.Next(-1000, 1000)),
        1 => JsonValue.Create(random.NextDouble() * 1e6),
        2 => JsonValue.Create(RandomText(random)),
        3 => null,
        4 => JsonValue.Create(random.Next(2) == 0),
        5 => new JsonArray(Enumerable.Range(0, random.Next(4)).Select(_ => RandomJson(random, depth + 1)).ToArray()),
        _ => new JsonObject(Enumerable.Range(0, random.Next(4)).Select(i => KeyValuePair.Create(RandomText(random) + i, RandomJson(random, depth + 1)))),
    };

    private static string RandomText(Random random)
    {
        var chars = new char[random.Next(0, 12)];
        // The range ends far below the surrogates, so the text survives encoding to UTF-8
        // unchanged.
        for (var i = 0; i < chars.Length; i++) chars[i] = (char)random.Next(32, 0x2FF);
        return new string(chars);
    }

    private static readonly string[] Fields = ["eventId", "installId", "session", "timeUtc", "gameVersion", "name", "operation", "parameters"];

    // One required field replaced by a random value that cannot be valid for it.
    private static JsonObject SpoiltEvent(Random random)
    {
        var e = WireEvents.Event("Step_Start", "OnStepStart", DateTimeOffset.UtcNow, parameters: new JsonObject { ["CurrentStep"] = 2 });
        var field = Fields[random.Next(Fields.Length)];
        JsonNode? value = field switch
        {
            "session" => random.Next(2) == 0 ? JsonValue.Create(-1 - random.Next(1000)) : JsonValue.Create("x" + RandomText(random)),
            "parameters" => new JsonArray(RandomJson(random, 2)),
            "gameVersion" => random.Next(2) == 0 ? JsonValue.Create("") : JsonValue.Create(random.Next()),
            _ => JsonValue.Create("~" + RandomText(random)),
        };
        // One time in five the field is missing instead of wrong; the value drawn above then goes
        // unused.
        if (random.Next(5) == 0) e.Remove(field);
        else e[field] = value;
        return e;
    }

    /// <summary>
    /// Only the name is meant to be wrong here: the time lies up to about 28 hours back, and the
    /// prefix keeps random text from forming a known name.
    /// </summary>
    private static JsonObject UnknownName(Random random) =>
        WireEvents.Event("Zz_" + RandomText(random), "OnStepStart", DateTimeOffset.UtcNow.AddSeconds(-random.Next(100_000)));
}
