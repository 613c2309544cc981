using System.Globalization;
using System.Text;
using Analytics.Collector.Hosting;
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;

namespace Analytics.Collector.Storage;

/// <summary>Reads a report from the report tables on ClickHouse, every statement at once.</summary>
/// <remarks>With <c>raw</c> the same statements read the events table itself (each event once) in place of the report
/// tables: the answer the report tables must match.</remarks>
public sealed class ClickHouseReportReader(ClickHouseClient client, ClickHouseOptions options, bool raw = false)
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>Stands for "no install day" among day numbers.</summary>
    private const int NoDay = int.MinValue;

    /// <summary>Told each statement's name and milliseconds as it ends (the benchmark's breakdown).</summary>
    internal Action<string, double>? Timed { get; init; }

    /// <summary>Runs the statements one after another instead of together (the benchmark's breakdown).</summary>
    internal bool OneAtATime { get; init; }

    /// <summary>The report of the events the filter picks.</summary>
    public async Task<FunnelReport> ReadAsync(ReportFilter filter, DateOnly today, CancellationToken cancellation) =>
        (await ReadAsync([filter], today, cancellation))[0];

    /// <summary>The reports of several filters. Filters that differ only in their game version (a version beside another)
    /// are read by the same statements, each grouping by version, so the tables are read once for all of them.</summary>
    public async Task<IReadOnlyList<FunnelReport>> ReadAsync(IReadOnlyList<ReportFilter> filters, DateOnly today, CancellationToken cancellation)
    {
        var shared = filters.Count > 1 && filters.All(f => f.GameVersion is not null && f.ForVersion(null) == filters[0].ForVersion(null));
        if (filters.Count > 1 && !shared)
            return await Task.WhenAll(filters.Select(f => ReadAsync(f, today, cancellation)));

        var tables = ClickHouseReportSchema.Tables(options.Table).ToDictionary(t => t.Name[(options.Table.Length + 8)..],
            t => raw ? $"({t.Select($"(SELECT * FROM {options.Database}.{options.Table} FINAL)")})" : $"{options.Database}.{t.Name}");
        string daily = tables["daily"], activity = tables["activity"], levels = tables["levels"], money = tables["money"];
        var filter = filters[0];
        var versions = shared ? filters.Select(f => f.GameVersion!).Distinct(StringComparer.Ordinal).ToList() : [];
        // v numbers the versions (1, 2 ...); with one filter it is 1 throughout.
        var v = shared ? $"toUInt32(indexOf([{string.Join(", ", versions.Select(ClickHouseLiteral.Quote))}], game_version))" : "toUInt32(1)";
        var where = Where(filter, versions, days: true);
        var everyDay = Where(filter, versions, days: false);
        var figures = (shared ? versions : [""]).Select(_ => new ReportFigures()).ToArray();
        ReportFigures F(string[] row) => figures[I(row[0]) - 1];
        var never = ClickHouseReportSchema.Never;
        // The two middle values (the same one for an odd count): quantileExact picks index level * count, rounded down,
        // with a partial sort instead of a whole one; the lower level is exact below 10^11 values.
        string Median(string values, string where = "1") => $"((arrayElement(quantilesExactIf(0.49999999999, 0.5)({values}, {where}) AS q, 1) + arrayElement(q, 2)) / 2)";

        // One pass per install over every day serves the daily chart and retention: each install's days (d >= 0: active
        // that day, a first run among them), led by its install day as -1 - day when its first run is among the events.
        var days = Query("days", $"""
            SELECT v, d, count(), countIf(has(first_days, d)), countIf(has(days, -d)), countIf(has(days, 6 - d)), countIf(has(days, 29 - d))
            FROM (SELECT {v} AS v, install_id, minIf(day, finalizeAggregation(first_run) = 1) AS install_day, max(finalizeAggregation(first_run)) AS first,
                         groupUniqArrayIf(day, day >= 0) AS days, groupUniqArrayIf(day, day >= 0 AND finalizeAggregation(first_run) = 1) AS first_days
                  FROM {activity} WHERE {everyDay} GROUP BY v, install_id)
            ARRAY JOIN arrayPushFront(days, toInt32(if(first = 1 AND install_day >= 0, -1 - install_day, {NoDay}))) AS d
            WHERE if(d >= 0, {DayRange(filter, "d")}, d != {NoDay} AND {DayRange(filter, "(-1 - d)")})
            GROUP BY v, d
            """, rows =>
        {
            foreach (var r in rows)
            {
                var (f, d) = (F(r), I(r[1]));
                if (d >= 0)
                {
                    f.AddDay(d, 0, L(r[3]));
                    f.AddDay(d, 1, L(r[2]));
                }
                else f.Retention[-1 - d] = [L(r[2]), L(r[4]), L(r[5]), L(r[6])];
            }
        });
        var events = Query("events", $"SELECT {v} AS v, day, name, sumMerge(events) FROM {daily} WHERE {where} GROUP BY v, day, name", rows =>
        {
            foreach (var r in rows)
            {
                var (f, n) = (F(r), L(r[3]));
                f.AddDay(I(r[1]), 2, n);
                f.Events += n;
                if (ReportNames.AdEvents.Contains(r[2])) f.Ads[r[2]] = f.Ads.GetValueOrDefault(r[2]) + n;
            }
        });
        // One row per version: its installs and first runs, then per step (the array's places) the installs with a first
        // run that started it and the two middle values of their times from first run (see Median).
        var funnel = Query("funnel", $"""
            SELECT v, count(), sum(first), sumForEach(arrayMap(x -> toUInt64(x != {never}), reach)),
                   quantilesExactIfForEach(0.49999999999, 0.5)(arrayMap((x, i) -> x - i, reach, arrayResize(emptyArrayInt64(), length(reach), installed)), arrayMap(x -> x != {never}, reach))
            FROM (SELECT {v} AS v, install_id, maxMerge(first_run) AS first, minMerge(installed_ms) AS installed,
                         if(first = 1, minForEachMerge(step_ms), emptyArrayInt64()) AS reach
                  FROM {activity} WHERE {where} GROUP BY v, install_id)
            GROUP BY v
            """, rows =>
        {
            foreach (var r in rows)
            {
                var f = F(r);
                (f.Installs, f.FirstRuns) = (L(r[1]), L(r[2]));
                var reached = Numbers(r[3]);
                var middles = Numbers(r[4]);
                for (var step = 0; step < reached.Count; step++)
                    if (reached[step] > 0) f.Steps.Add(new StepReach(step, reached[step], (middles[2 * step] + (double)middles[2 * step + 1]) / 2));
            }
        });
        var bucketCounts = string.Join(", ", SessionSummary.BucketStarts.Select((start, i) => i + 1 < SessionSummary.BucketStarts.Count
            ? $"countIf(len >= {start * 1000L} AND len < {SessionSummary.BucketStarts[i + 1] * 1000L})"
            : $"countIf(len >= {start * 1000L})"));
        var sessions = Query("sessions", $"""
            SELECT v, count(), {Median("len")}, avg(len), {bucketCounts}
            FROM (SELECT {v} AS v, install_id, session, maxMerge(end_ms) - minMerge(start_ms) AS len FROM {activity} WHERE {where} GROUP BY v, install_id, session)
            GROUP BY v
            """, rows =>
        {
            foreach (var r in rows) F(r).Sessions = (L(r[1]), D(r[2]), D(r[3]), r.Skip(4).Select(L).ToArray());
        });
        // Only the starts' installs are shown, so only their states are merged.
        var levelRows = Query("levels", $"SELECT {v} AS v, level, name, sumMerge(events), uniqExactMergeIf(installs, name = {ClickHouseLiteral.Quote(KnownEventNames.LevelStart)}) FROM {levels} WHERE {where} GROUP BY v, level, name", rows =>
        {
            foreach (var r in rows)
            {
                var (f, level) = (F(r), I(r[1]));
                f.AddLevel(level, r[2] switch { KnownEventNames.LevelStart => 0, KnownEventNames.LevelComplete => 1, _ => 2 }, L(r[3]));
                if (r[2] == KnownEventNames.LevelStart) f.AddLevel(level, 3, L(r[4]));
            }
        });
        var revenue = Query("revenue", $"SELECT {v} AS v, currency, name, purchased, sumMerge(events), sumMerge(amount_micros) FROM {money} WHERE {where} GROUP BY v, currency, name, purchased", rows =>
        {
            foreach (var r in rows) AddMoney(F(r), Unescape(r[1]), r[2], r[3] == "1", L(r[4]), L(r[5]));
        });
        Func<CancellationToken, Task>[] statements = [days, events, funnel, sessions, levelRows, revenue];
        if (OneAtATime)
            foreach (var statement in statements) await statement(cancellation);
        else await Task.WhenAll(statements.Select(statement => statement(cancellation)));
        return filters.Select(f => FunnelMath.Build(f, figures[shared ? versions.IndexOf(f.GameVersion!) : 0], today)).ToList();
    }

    /// <summary>Adds one group of money events to the figures (shared with the embedded store).</summary>
    internal static void AddMoney(ReportFigures f, string currency, string name, bool purchased, long count, long micros)
    {
        if (name == ReportNames.Iap)
        {
            f.AddRevenue(currency, purchased ? 0 : 1, count);
            if (purchased) f.AddRevenue(currency, 2, micros);
        }
        else if (ReportNames.Impressions.Contains(name))
        {
            f.AddRevenue(currency, 3, count);
            f.AddRevenue(currency, 4, micros);
        }
    }

    private Func<CancellationToken, Task> Query(string name, string statement, Action<List<string[]>> read) => Query(name, statement, (string text) => read(Rows(text)));

    private Func<CancellationToken, Task> Query(string name, string statement, Action<string> read) => async cancellation =>
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var text = await client.QueryAsync(statement, cancellation);
        Timed?.Invoke(name, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        lock (this) read(text);
    };

    private static List<string[]> Rows(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('\t')).ToList();

    private static string Where(ReportFilter filter, List<string> versions, bool days)
    {
        var where = new StringBuilder("1");
        if (versions.Count > 0) where.Append(" AND game_version IN (").Append(string.Join(", ", versions.Select(ClickHouseLiteral.Quote))).Append(')');
        else if (filter.GameVersion is not null) where.Append(" AND game_version = ").Append(ClickHouseLiteral.Quote(filter.GameVersion));
        if (filter.Platform is not null) where.Append(" AND platform = ").Append(ClickHouseLiteral.Quote(filter.Platform));
        if (filter.Os is not null) where.Append(" AND os = ").Append(ClickHouseLiteral.Quote(filter.Os));
        if (days) where.Append(" AND ").Append(DayRange(filter, "day"));
        return where.ToString();
    }

    private static string DayRange(ReportFilter filter, string column)
    {
        var range = new StringBuilder("1");
        if (filter.From is { } from) range.Append(C, $" AND {column} >= {ReportNames.DayNumber(from)}");
        if (filter.To is { } to) range.Append(C, $" AND {column} <= {ReportNames.DayNumber(to)}");
        return range.ToString();
    }

    // TabSeparated escapes backslashes, tabs and line breaks in texts.
    private static string Unescape(string text) => text.Contains('\\') ? text.Replace("\\t", "\t").Replace("\\n", "\n").Replace("\\\\", "\\") : text;

    private static long L(string text) => long.Parse(text, C);

    // The numbers of a TabSeparated array, nested ones flattened in order.
    private static List<long> Numbers(string array) =>
        array.Split(['[', ']', ','], StringSplitOptions.RemoveEmptyEntries).Select(L).ToList();

    private static int I(string text) => int.Parse(text, C);

    private static double D(string text) => text is "nan" or "-nan" or "inf" ? 0 : double.Parse(text, C);
}
