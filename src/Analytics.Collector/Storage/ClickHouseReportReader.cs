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

    /// <summary>The report of the events the filter picks.</summary>
    public async Task<FunnelReport> ReadAsync(ReportFilter filter, DateOnly today, CancellationToken cancellation)
    {
        var tables = ClickHouseReportSchema.Tables(options.Table).ToDictionary(t => t.Name[(options.Table.Length + 8)..],
            t => raw ? $"({t.Select($"(SELECT * FROM {options.Database}.{options.Table} FINAL)")})" : $"{options.Database}.{t.Name}");
        string daily = tables["daily"], activity = tables["activity"], levels = tables["levels"], money = tables["money"];
        var where = Where(filter, days: true);
        var everyDay = Where(filter, days: false);
        var f = new ReportFigures();
        var never = ClickHouseReportSchema.Never;
        string Median(string values) => $"(arrayElement(arraySort(groupArray({values})) AS d, intDiv(length(d) + 1, 2)) + arrayElement(d, intDiv(length(d), 2) + 1)) / 2";

        // The totals row holds the distinct installs and first runs over every day, from the same pass.
        var days = Query($"SELECT day, uniqExactIf(install_id, finalizeAggregation(first_run) = 1), uniqExact(install_id) FROM {activity} WHERE {where} GROUP BY day WITH TOTALS", text =>
        {
            // TabSeparated puts an empty line between the rows and the totals row (and starts with it when there are no rows).
            var lines = text.Split('\n');
            var gap = Array.IndexOf(lines, "");
            foreach (var r in lines.Take(gap < 0 ? lines.Length : gap).Where(l => l.Length > 0).Select(l => l.Split('\t')))
            {
                f.AddDay(I(r[0]), 0, L(r[1]));
                f.AddDay(I(r[0]), 1, L(r[2]));
            }
            if (gap >= 0 && lines.Skip(gap).FirstOrDefault(l => l.Length > 0)?.Split('\t') is { } totals)
            {
                f.FirstRuns = L(totals[1]);
                f.Installs = L(totals[2]);
            }
        });
        var events = Query($"SELECT day, name, sumMerge(events) FROM {daily} WHERE {where} GROUP BY day, name", rows =>
        {
            foreach (var r in rows)
            {
                var n = L(r[2]);
                f.AddDay(I(r[0]), 2, n);
                f.Events += n;
                if (ReportNames.AdEvents.Contains(r[1])) f.Ads[r[1]] = f.Ads.GetValueOrDefault(r[1]) + n;
            }
        });
        var funnel = Query($"""
            SELECT step - 1 AS s, count(), {Median("reached - installed")}
            FROM (SELECT install_id, minMerge(installed_ms) AS installed, minForEachMerge(step_ms) AS reach
                  FROM {activity} WHERE {where} GROUP BY install_id HAVING maxMerge(first_run) = 1)
            ARRAY JOIN reach AS reached, arrayEnumerate(reach) AS step
            WHERE reached != {never}
            GROUP BY s
            """, rows => f.Steps.AddRange(rows.Select(r => new StepReach(I(r[0]), L(r[1]), D(r[2])))));
        var retention = Query($"""
            SELECT install_day, count(), countIf(has(days, install_day + 1)), countIf(has(days, install_day + 7)), countIf(has(days, install_day + 30))
            FROM (SELECT install_id, minIf(day, finalizeAggregation(first_run) = 1) AS install_day, groupUniqArray(day) AS days
                  FROM {activity} WHERE {everyDay} GROUP BY install_id HAVING max(finalizeAggregation(first_run)) = 1)
            WHERE {DayRange(filter, "install_day")}
            GROUP BY install_day
            """, rows =>
        {
            foreach (var r in rows) f.Retention[I(r[0])] = [L(r[1]), L(r[2]), L(r[3]), L(r[4])];
        });
        var bucketCounts = string.Join(", ", SessionSummary.BucketStarts.Select((start, i) => i + 1 < SessionSummary.BucketStarts.Count
            ? $"countIf(len >= {start * 1000L} AND len < {SessionSummary.BucketStarts[i + 1] * 1000L})"
            : $"countIf(len >= {start * 1000L})"));
        var sessions = Query($"""
            SELECT count(), {Median("len")}, if(count() = 0, 0, avg(len)), {bucketCounts}
            FROM (SELECT install_id, session, maxMerge(end_ms) - minMerge(start_ms) AS len FROM {activity} WHERE {where} GROUP BY install_id, session)
            """, rows =>
        {
            var r = rows[0];
            f.Sessions = (L(r[0]), D(r[1]), D(r[2]), r.Skip(3).Select(L).ToArray());
        });
        var levelRows = Query($"SELECT level, name, sumMerge(events), uniqExactMerge(installs) FROM {levels} WHERE {where} GROUP BY level, name", rows =>
        {
            foreach (var r in rows)
            {
                var level = I(r[0]);
                f.AddLevel(level, r[1] switch { KnownEventNames.LevelStart => 0, KnownEventNames.LevelComplete => 1, _ => 2 }, L(r[2]));
                if (r[1] == KnownEventNames.LevelStart) f.AddLevel(level, 3, L(r[3]));
            }
        });
        var revenue = Query($"SELECT currency, name, purchased, sumMerge(events), sumMerge(amount_micros) FROM {money} WHERE {where} GROUP BY currency, name, purchased", rows =>
        {
            foreach (var r in rows) AddMoney(f, Unescape(r[0]), r[1], r[2] == "1", L(r[3]), L(r[4]));
        });
        await Task.WhenAll(days(cancellation), events(cancellation), funnel(cancellation), retention(cancellation),
            sessions(cancellation), levelRows(cancellation), revenue(cancellation));
        return FunnelMath.Build(filter, f, today);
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

    private Func<CancellationToken, Task> Query(string statement, Action<List<string[]>> read) => Query(statement, (string text) => read(Rows(text)));

    private Func<CancellationToken, Task> Query(string statement, Action<string> read) => async cancellation =>
    {
        var text = await client.QueryAsync(statement, cancellation);
        lock (this) read(text);
    };

    private static List<string[]> Rows(string text) =>
        text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(line => line.Split('\t')).ToList();

    private static string Where(ReportFilter filter, bool days)
    {
        var where = new StringBuilder("1");
        if (filter.GameVersion is not null) where.Append(" AND game_version = ").Append(ClickHouseLiteral.Quote(filter.GameVersion));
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

    private static int I(string text) => int.Parse(text, C);

    private static double D(string text) => text is "nan" or "-nan" or "inf" ? 0 : double.Parse(text, C);
}
