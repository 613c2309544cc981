/*
 * Builds one report by running a set of aggregate statements in parallel and merging their rows
 * into shared figures. ReadAsync first chooses the source of each report table, then starts the
 * statements, each with the same five filter parameters. Their row callbacks fill the figures, the
 * step times and the session lengths under one lock. Medians, the average and the length buckets
 * are worked out after the last statement has ended, and FunnelMath.Build turns everything into
 * the report.
 */
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;
using Microsoft.Data.Sqlite;

namespace Analytics.Collector.Storage;

/// <summary>Reads a report from the embedded store's report tables, each statement on a connection of its own, all at once.</summary>
/// <remarks>With <c>raw</c> the same statements read the rows the report tables would hold, built from the events table itself.</remarks>
public sealed class SqliteReportReader(string connectionString, bool raw = false)
{
    /// <summary>
    /// A null parameter switches its condition off, so one SQL text serves each combination of
    /// filters: with only $os set, the version and platform parts are true for every row.
    /// </summary>
    private const string Filter = "($version IS NULL OR game_version = $version) AND ($platform IS NULL OR platform = $platform) AND ($os IS NULL OR os = $os)";
    /// <summary>
    /// Both ends are inclusive and compare day numbers, so ReportNames.DayNumber has to count days
    /// as the tables' day column does.
    /// </summary>
    private const string Days = "($from IS NULL OR day >= $from) AND ($to IS NULL OR day <= $to)";

    /// <summary>The report of the events the filter picks.</summary>
    public async Task<FunnelReport> ReadAsync(ReportFilter filter, DateOnly today, CancellationToken cancellation)
    {
        // Maps each table name to what stands after FROM: the name itself, or with raw the table's
        // own SELECT over events in parentheses. Both have the same column names, so the
        // statements below work unchanged on either.
        var t = SqliteReportSchema.Tables.ToDictionary(x => x.Name, x => raw ? $"({x.Select("events")})" : x.Name);
        var where = $"{Filter} AND {Days}";
        var f = new ReportFigures();
        // Guards f, reaches and lengths, which the callbacks of parallel statements change.
        var gate = new object();
        var reaches = new SortedDictionary<int, List<long>>();
        var lengths = new List<long>();

        // Task.Run provides the parallelism: Microsoft.Data.Sqlite does its work synchronously
        // even in the async methods, so without it the statements would run one after another.
        Task Run(string sql, Action<SqliteDataReader> row) => Task.Run(async () =>
        {
            await using var connection = new SqliteConnection(connectionString);
            await connection.OpenAsync(cancellation);
            await using var command = connection.CreateCommand();
            command.CommandText = sql;
            command.Parameters.AddWithValue("$version", (object?)filter.GameVersion ?? DBNull.Value);
            command.Parameters.AddWithValue("$platform", (object?)filter.Platform ?? DBNull.Value);
            command.Parameters.AddWithValue("$os", (object?)filter.Os ?? DBNull.Value);
            command.Parameters.AddWithValue("$from", filter.From is { } from ? ReportNames.DayNumber(from) : DBNull.Value);
            command.Parameters.AddWithValue("$to", filter.To is { } to ? ReportNames.DayNumber(to) : DBNull.Value);
            await using var reader = await command.ExecuteReaderAsync(cancellation);
            // Only the callback runs under the lock; fetching the next row, where SQLite does its
            // work, stays outside.
            while (await reader.ReadAsync(cancellation))
                lock (gate) row(reader);
        }, cancellation);

        // Step times cover only installs whose first run passes the filter. Retention applies the
        // dates to the install day alone, so later activity still counts: with $to at day 100, an
        // install of day 100 that is active on day 101 counts as returned after one day.
        await Task.WhenAll(
            Run($"SELECT COUNT(DISTINCT install_id), COUNT(DISTINCT CASE WHEN first_run THEN install_id END) FROM {t["report_activity"]} WHERE {where}", r =>
            {
                // An install has a row per session and day, hence the DISTINCT. Without GROUP BY
                // the statement gives one row even over no data, so both figures are set to 0
                // then.
                f.Installs = r.GetInt64(0);
                f.FirstRuns = r.GetInt64(1);
            }),
            Run($"SELECT day, COUNT(DISTINCT CASE WHEN first_run THEN install_id END), COUNT(DISTINCT install_id) FROM {t["report_activity"]} WHERE {where} GROUP BY day", r =>
            {
                // The second argument picks the day's figure: 0 for first runs, 1 for active
                // installs, and 2 for events, filled by the next statement.
                f.AddDay(r.GetInt32(0), 0, r.GetInt64(1));
                f.AddDay(r.GetInt32(0), 1, r.GetInt64(2));
            }),
            Run($"SELECT day, name, SUM(events) FROM {t["report_daily"]} WHERE {where} GROUP BY day, name", r =>
            {
                // Rows come per day and name, so totals add up over them: an ad event seen 3 times
                // on one day and 4 on the next ends at 7.
                var n = r.GetInt64(2);
                f.AddDay(r.GetInt32(0), 2, n);
                f.Events += n;
                var name = r.GetString(1);
                if (ReportNames.AdEvents.Contains(name)) f.Ads[name] = f.Ads.GetValueOrDefault(name) + n;
            }),
            Run($"""
                WITH cohort AS (SELECT install_id, MIN(installed_ms) AS installed FROM {t["report_activity"]} WHERE {where} GROUP BY install_id HAVING MAX(first_run) = 1),
                reach AS (SELECT install_id, step, MIN(reached_ms) AS reached FROM {t["report_reach"]} WHERE {where} GROUP BY install_id, step)
                SELECT step, reached - installed FROM reach JOIN cohort USING (install_id)
                """, r =>
            {
                // Both sides of the join are grouped per install, so each install adds one time to
                // a step's list, and the list's length is the number of installs that reached it.
                var step = r.GetInt32(0);
                if (!reaches.TryGetValue(step, out var list)) reaches[step] = list = [];
                list.Add(r.GetInt64(1));
            }),
            Run($"""
                WITH active AS (SELECT install_id, day, MAX(first_run) AS first_run FROM {t["report_activity"]} WHERE {Filter} GROUP BY install_id, day),
                installs AS (SELECT install_id, MIN(CASE WHEN first_run THEN day END) AS day FROM active GROUP BY install_id HAVING MAX(first_run) = 1)
                SELECT i.day, COUNT(*),
                       SUM(EXISTS (SELECT 1 FROM active a WHERE a.install_id = i.install_id AND a.day = i.day + 1)),
                       SUM(EXISTS (SELECT 1 FROM active a WHERE a.install_id = i.install_id AND a.day = i.day + 7)),
                       SUM(EXISTS (SELECT 1 FROM active a WHERE a.install_id = i.install_id AND a.day = i.day + 30))
                FROM installs i WHERE {Days.Replace("day", "i.day")} GROUP BY i.day
                """, r => f.Retention[r.GetInt32(0)] = [r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)]),
            Run($"SELECT MAX(end_ms) - MIN(start_ms) FROM {t["report_activity"]} WHERE {where} GROUP BY install_id, session", r => lengths.Add(r.GetInt64(0))),
            Run($"SELECT level, name, SUM(events) FROM {t["report_levels"]} WHERE {where} GROUP BY level, name", r =>
                f.AddLevel(r.GetInt32(0), r.GetString(1) switch { KnownEventNames.LevelStart => 0, KnownEventNames.LevelComplete => 1, _ => 2 }, r.GetInt64(2))),
            Run($"SELECT level, COUNT(DISTINCT install_id) FROM {t["report_level_installs"]} WHERE {where} GROUP BY level", r => f.AddLevel(r.GetInt32(0), 3, r.GetInt64(1))),
            Run($"SELECT currency, name, purchased, SUM(events), SUM(amount_micros) FROM {t["report_money"]} WHERE {where} GROUP BY currency, name, purchased", r =>
                ClickHouseReportReader.AddMoney(f, r.GetString(0), r.GetString(1), r.GetInt64(2) == 1, r.GetInt64(3), r.GetInt64(4))));

        // The sorted dictionary hands the steps over in ascending order; a step nobody reached has
        // no entry.
        f.Steps.AddRange(reaches.Select(r => new StepReach(r.Key, r.Value.Count, FunnelMath.Median(r.Value))));
        var buckets = new long[SessionSummary.BucketStarts.Count];
        foreach (var ms in lengths) buckets[FunnelMath.Bucket(ms)]++;
        // Average throws on an empty list, so no sessions gives 0. A session with a single event
        // has length 0 and still counts.
        f.Sessions = (lengths.Count, FunnelMath.Median(lengths), lengths.Count == 0 ? 0 : lengths.Average(), buckets);
        return FunnelMath.Build(filter, f, today);
    }
}
