/*
 * Builds the JSON that tests send to the collector. Event makes one event, Arc strings events into
 * one install's play-through with fixed spacing, and Batch wraps any of them in the "events" array
 * that is posted. Defaults fill whatever a test does not care about.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Analytics.Collector.Tests;

/// <summary>Builds events and batches of the wire format.</summary>
public static class WireEvents
{
    /// <summary>
    /// Without an install argument each call makes a new install id, so events meant for one player
    /// must pass the same Guid; passing eventId lets a test repeat an event. The parameters object
    /// becomes a child of the new event and cannot be used for a second one, since a JsonNode has a
    /// single parent.
    /// </summary>
    public static JsonObject Event(string name, string operation, DateTimeOffset time, Guid? install = null, string version = "0.4.0",
        int session = 1, JsonObject? parameters = null, Guid? eventId = null) => new()
    {
        ["eventId"] = (eventId ?? Guid.NewGuid()).ToString(),
        ["installId"] = (install ?? Guid.NewGuid()).ToString(),
        ["session"] = session,
        ["timeUtc"] = Time(time),
        ["gameVersion"] = version,
        ["name"] = name,
        ["operation"] = operation,
        ["parameters"] = parameters ?? new JsonObject { ["Cohort"] = 0, ["CurrentMoney"] = 120, ["TotalInGameTime"] = 61 },
    };

    /// <summary>
    /// Converts to UTC and cuts to milliseconds: 12:00:00.1239 at +02:00 becomes 10:00:00.123Z. The
    /// invariant culture keeps the colons, which other cultures may replace.
    /// </summary>
    public static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);

    /// <summary>
    /// Each event is cloned because a JsonNode can have only one parent; without the clone, an
    /// event could not go into a second batch.
    /// </summary>
    public static string Batch(IEnumerable<JsonNode> events) => new JsonObject { ["events"] = new JsonArray(events.Select(e => e.DeepClone()).ToArray()) }.ToJsonString();

    /// <summary>
    /// The cast selects the overload above. Without it the array would match this method again and
    /// recurse without end.
    /// </summary>
    public static string Batch(params JsonNode[] events) => Batch((IEnumerable<JsonNode>)events);

    /// <summary>One install's whole arc: first run, level 1 start, steps 2..lastStep started and completed,
    /// level 1 complete; secondsPerStep apart from one step's start to the next.</summary>
    public static List<JsonObject> Arc(Guid install, DateTimeOffset start, int lastStep, double secondsPerStep, string version = "0.4.0")
    {
        // With lastStep 4 and 10 seconds per step, the offsets from start are: first run 0, level
        // start 1, step 2 start 11, step 3 start 21, step 4 start 31, level complete 32.
        var events = new List<JsonObject>
        {
            Event("FirstRun", "OnFirstRun", start, install, version, parameters: new JsonObject { ["Cohort"] = 0 }),
            Event("Level_Start", "OnLevelStart", start.AddSeconds(1), install, version, parameters: Common(1, "CurrentLevel")),
        };
        var t = start.AddSeconds(1);
        for (var step = 2; step <= lastStep; step++)
        {
            t = t.AddSeconds(secondsPerStep);
            // A step completes at the same instant the next one starts, so step 2 has nothing to
            // complete before it. The last step gets a start but no completion event; the level's
            // completion follows a second later.
            if (step > 2) events.Add(Event("Step_Compete", "OnStepComplete", t, install, version, parameters: Common(step - 1, "CurrentStep")));
            events.Add(Event("Step_Start", "OnStepStart", t, install, version, parameters: Common(step, "CurrentStep")));
        }
        events.Add(Event("Level_Compete", "OnLevelComplete", t.AddSeconds(1), install, version, parameters: Common(1, "CurrentLevel")));
        return events;
    }

    /// <summary>
    /// Returns a new object on each call, as each event must own its parameters.
    /// </summary>
    private static JsonObject Common(int value, string key) => new()
    {
        ["Cohort"] = 0, ["CurrentMoney"] = 50, ["TotalInGameTime"] = 10, [key] = value,
    };

    /// <summary>
    /// The caller disposes the document, which holds pooled memory.
    /// </summary>
    public static JsonDocument Parse(string json) => JsonDocument.Parse(json);
}
