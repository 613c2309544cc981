using System.Text.RegularExpressions;

namespace Analytics.Collector.Hosting;

/// <summary>How to reach ClickHouse over its HTTP interface.</summary>
public sealed partial class ClickHouseOptions
{
    /// <summary>The HTTP interface, for example http://127.0.0.1:8123/.</summary>
    public string Url { get; set; } = "http://127.0.0.1:8123/";

    /// <summary>The database holding the events table.</summary>
    public string Database { get; set; } = "nursery";

    /// <summary>The table written and read: the events table itself, or the distributed table on a cluster.</summary>
    public string Table { get; set; } = "events";

    /// <summary>The ClickHouse user; empty uses the server's default user.</summary>
    public string? User { get; set; }

    /// <summary>That user's password (a setting, never logged).</summary>
    public string? Password { get; set; }

    /// <summary>Whether the collector creates the database and the tables when they are missing.</summary>
    public bool CreateTable { get; set; } = true;

    /// <summary>The cluster (a name in the servers' remote_servers) whose shards keep the events; empty for one server.
    /// With a cluster, <see cref="Table"/> is the Distributed table and each shard keeps its rows in Table_local.</summary>
    public string? Cluster { get; set; }

    /// <summary>Whether each insert first looks up which events are stored already, so that answers count
    /// duplicates exactly. Without it every valid event is answered as accepted; the table still keeps one
    /// row per event and the reports still count each once, but inserts skip a query that reads the recent parts.</summary>
    public bool CheckDuplicates { get; set; } = true;

    /// <summary>How many inserts the collector keeps in flight at once. One writer makes the largest inserts (whatever
    /// queued while the last one ran), so the fewest parts for the server to merge and for the duplicate look-up to read.</summary>
    public int Writers { get; set; } = 1;

    /// <summary>Seconds to wait for one ClickHouse request.</summary>
    public int TimeoutSeconds { get; set; } = 30;

    /// <summary>The database and table names, checked: they are pasted into statements, so only plain identifiers pass.</summary>
    public void Validate()
    {
        if (!Identifier().IsMatch(Database)) throw new InvalidOperationException($"Collector:ClickHouse:Database '{Database}' is not a plain identifier (letters, digits, underscore).");
        if (!Identifier().IsMatch(Table)) throw new InvalidOperationException($"Collector:ClickHouse:Table '{Table}' is not a plain identifier (letters, digits, underscore).");
        if (!string.IsNullOrEmpty(Cluster) && !Identifier().IsMatch(Cluster))
            throw new InvalidOperationException($"Collector:ClickHouse:Cluster '{Cluster}' is not a plain identifier (letters, digits, underscore).");
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new InvalidOperationException($"Collector:ClickHouse:Url '{Url}' is not an http or https address.");
    }

    [GeneratedRegex("^[A-Za-z_][A-Za-z0-9_]{0,63}$")]
    private static partial Regex Identifier();
}
