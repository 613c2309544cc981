using System.Text.Json;

namespace KiruGames.Analytics;

/// <summary>Reads the collector's answer to a batch: the fate of each event it names, by event id.</summary>
internal static class CollectorAnswer
{
    /// <summary>
    /// The verdicts of an answer body; null when the body is not the collector's answer at all (a page
    /// of a captive portal, a proxy's text, an object without a "verdicts" array). Entries without a
    /// readable event id or a known fate name nothing and are skipped.
    /// </summary>
    public static List<CollectorVerdict>? TryRead(ReadOnlySpan<byte> body)
    {
        try
        {
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 8 });
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("verdicts", out var verdicts) || verdicts.ValueKind != JsonValueKind.Array)
                return null;
            var read = new List<CollectorVerdict>(verdicts.GetArrayLength());
            foreach (var v in verdicts.EnumerateArray())
            {
                if (v.ValueKind != JsonValueKind.Object) continue;
                if (!v.TryGetProperty("eventId", out var id) || id.ValueKind != JsonValueKind.String || !Guid.TryParse(id.GetString(), out var eventId)) continue;
                if (!v.TryGetProperty("fate", out var fate) || fate.ValueKind != JsonValueKind.String) continue;
                switch (fate.GetString())
                {
                    case "accepted":
                    case "duplicate":
                        read.Add(new CollectorVerdict(eventId, false, string.Empty));
                        break;
                    case "rejected":
                        var reason = v.TryGetProperty("reason", out var why) && why.ValueKind == JsonValueKind.String ? why.GetString() : null;
                        read.Add(new CollectorVerdict(eventId, true, string.IsNullOrEmpty(reason) ? "no reason given" : reason));
                        break;
                }
            }
            return read;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>The "error" text of a collector's refusal ({"error": "..."}); null when the body is not one.</summary>
    public static string? ErrorOf(ReadOnlySpan<byte> body)
    {
        try
        {
            var reader = new Utf8JsonReader(body, new JsonReaderOptions { MaxDepth = 8 });
            using var document = JsonDocument.ParseValue(ref reader);
            return document.RootElement.ValueKind == JsonValueKind.Object && document.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String
                ? e.GetString()
                : null;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
