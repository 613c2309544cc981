/*
 * Defines tables of ready-made sums over the events table and keeps them current as events arrive.
 * Each entry of Tables holds a SELECT that computes a table from scratch, while Trigger applies
 * the same rules to one new row at a time; the two must agree, or counts would depend on when an
 * event came in. The small string helpers build the SQL fragments both are made of. EnsureAsync
 * creates and fills the tables, then adds the trigger, whose presence marks the work as done.
 */
using Analytics.Collector.Ingest;
using Analytics.Collector.Report;
using Microsoft.Data.Sqlite;

namespace Analytics.Collector.Storage;

/// <summary>The report's tables on the embedded store, kept by a trigger in the transaction of each insert.</summary>
/// <remarks>The trigger fires only for rows really inserted: a resent event meets the events table's key and is not
/// inserted again, so every count stays exact.</remarks>
public static class SqliteReportSchema
{
    /// <summary>
    /// Integer division turns milliseconds since 1970 into a UTC day number: 172800005 gives 2. The
    /// text has to begin with the column name, because the trigger puts "NEW." in front of it.
    /// </summary>
    private const string Day = "time_ms / 86400000";

    /// <summary>
    /// Makes an SQL text literal, doubling inner quotes: it's becomes 'it''s'. The names are
    /// written into the SQL because a trigger's definition can't take parameters.
    /// </summary>
    private static string Q(string text) => "'" + text.Replace("'", "''") + "'";

    private static string Names(IEnumerable<string> names) => string.Join(", ", names.Select(Q));

    /// <summary>
    /// Has to stay above Trigger, as does MoneyNames: static fields are initialised in text order,
    /// and Trigger would otherwise be built while these are still null.
    /// </summary>
    private static readonly string LevelNames = Names([KnownEventNames.LevelStart, KnownEventNames.LevelComplete, KnownEventNames.LevelFail]);

    private static readonly string MoneyNames = Names([ReportNames.Iap, .. ReportNames.AdEvents]);

    /// <summary>
    /// Name, operation and range must all match; a null step fails BETWEEN and drops out. Trigger
    /// spells the same condition out with NEW in front of each column, so a change here belongs
    /// there too.
    /// </summary>
    private static readonly string IsStepStart = $"name = {Q(KnownEventNames.StepStart)} AND operation = {Q(KnownEventNames.OnStepStart)} AND current_step BETWEEN 1 AND {ReportNames.MaxStep}";

    /// <summary>
    /// Only a JSON number counts: 4.99 is taken, while the text "4.99", true or a missing key gives
    /// 0. The parameters of a money event must be valid JSON, since json_type raises an error on
    /// malformed text and the insert fails with it.
    /// </summary>
    private static string Number(string p, string key) => $"CASE WHEN json_type({p}, '$.{key}') IN ('integer', 'real') THEN json_extract({p}, '$.{key}') ELSE 0 END";

    /// <summary>
    /// A missing or non-text currency becomes the empty text, because the column is NOT NULL and
    /// part of the table's key.
    /// </summary>
    private static string Currency(string p) => $"CASE WHEN json_type({p}, '$.Currency') = 'text' THEN json_extract({p}, '$.Currency') ELSE '' END";

    /// <summary>
    /// A purchase carries its amount under Price, an ad event under Revenue. The outer parentheses
    /// keep the CASE whole inside a larger expression.
    /// </summary>
    private static string Amount(string name, string p) => $"(CASE WHEN {name} = {Q(ReportNames.Iap)} THEN {Number(p, "Price")} ELSE {Number(p, "Revenue")} END)";

    /// <summary>
    /// Amounts are kept as whole millionths, so 4.99 becomes 4990000 and sums stay exact in
    /// whatever order events are added. The round is needed because CAST cuts off the fraction, and
    /// a product just below a whole number would lose one. An amount of MaxAmount or more, of
    /// either sign, counts as 0.
    /// </summary>
    private static string Micros(string name, string p) =>
        $"CAST(round(CASE WHEN abs({Amount(name, p)}) < {ReportNames.MaxAmount} THEN {Amount(name, p)} ELSE 0 END * 1000000) AS INTEGER)";

    // A purchase without its flag counts as not bought (json_type of a missing key is NULL, which the NOT NULL column refuses with the whole batch).
    private static string Purchased(string name, string p) => $"({name} != {Q(ReportNames.Iap)} OR IFNULL(json_type({p}, '$.IsPurchased') = 'true', 0))";

    /// <summary>The report tables: name, columns with key, and the SELECT that builds their rows from a source of events.</summary>
    public static IReadOnlyList<(string Name, string Columns, Func<string, string> Select)> Tables { get; } =
    [
        ("report_daily", "day INTEGER NOT NULL, game_version TEXT NOT NULL, platform TEXT NOT NULL, os TEXT NOT NULL, name TEXT NOT NULL, events INTEGER NOT NULL, " +
            "PRIMARY KEY (day, game_version, platform, os, name)",
            source => $"SELECT {Day} AS day, game_version, platform, os, name, COUNT(*) AS events FROM {source} GROUP BY 1, 2, 3, 4, 5"),
        ("report_activity", "install_id TEXT NOT NULL, session INTEGER NOT NULL, day INTEGER NOT NULL, game_version TEXT NOT NULL, platform TEXT NOT NULL, os TEXT NOT NULL, " +
            "first_run INTEGER NOT NULL, installed_ms INTEGER, start_ms INTEGER NOT NULL, end_ms INTEGER NOT NULL, PRIMARY KEY (install_id, session, day, game_version, platform, os)",
            source => $"SELECT install_id, session, {Day} AS day, game_version, platform, os, MAX(name = {Q(KnownEventNames.FirstRun)}) AS first_run, " +
                $"MIN(CASE WHEN name = {Q(KnownEventNames.FirstRun)} THEN time_ms END) AS installed_ms, MIN(time_ms) AS start_ms, MAX(time_ms) AS end_ms FROM {source} GROUP BY 1, 2, 3, 4, 5, 6"),
        ("report_reach", "install_id TEXT NOT NULL, step INTEGER NOT NULL, day INTEGER NOT NULL, game_version TEXT NOT NULL, platform TEXT NOT NULL, os TEXT NOT NULL, " +
            "reached_ms INTEGER NOT NULL, PRIMARY KEY (install_id, step, day, game_version, platform, os)",
            source => $"SELECT install_id, current_step AS step, {Day} AS day, game_version, platform, os, MIN(time_ms) AS reached_ms FROM {source} WHERE {IsStepStart} GROUP BY 1, 2, 3, 4, 5, 6"),
        ("report_levels", "day INTEGER NOT NULL, game_version TEXT NOT NULL, platform TEXT NOT NULL, os TEXT NOT NULL, name TEXT NOT NULL, level INTEGER NOT NULL, events INTEGER NOT NULL, " +
            "PRIMARY KEY (day, game_version, platform, os, name, level)",
            source => $"SELECT {Day} AS day, game_version, platform, os, name, current_level AS level, COUNT(*) AS events FROM {source} " +
                $"WHERE name IN ({LevelNames}) AND current_level IS NOT NULL GROUP BY 1, 2, 3, 4, 5, 6"),
        ("report_level_installs", "day INTEGER NOT NULL, game_version TEXT NOT NULL, platform TEXT NOT NULL, os TEXT NOT NULL, level INTEGER NOT NULL, install_id TEXT NOT NULL, " +
            "PRIMARY KEY (day, game_version, platform, os, level, install_id)",
            source => $"SELECT DISTINCT {Day} AS day, game_version, platform, os, current_level AS level, install_id FROM {source} " +
                $"WHERE name = {Q(KnownEventNames.LevelStart)} AND current_level IS NOT NULL"),
        ("report_money", "day INTEGER NOT NULL, game_version TEXT NOT NULL, platform TEXT NOT NULL, os TEXT NOT NULL, name TEXT NOT NULL, currency TEXT NOT NULL, purchased INTEGER NOT NULL, " +
            "events INTEGER NOT NULL, amount_micros INTEGER NOT NULL, PRIMARY KEY (day, game_version, platform, os, name, currency, purchased)",
            source => $"SELECT {Day} AS day, game_version, platform, os, name, {Currency("parameters")} AS currency, {Purchased("name", "parameters")} AS purchased, " +
                $"COUNT(*) AS events, SUM({Micros("name", "parameters")}) AS amount_micros FROM {source} WHERE name IN ({MoneyNames}) GROUP BY 1, 2, 3, 4, 5, 6, 7"),
    ];

    /// <summary>
    /// Each INSERT gives its values by position, so their order has to match the columns in Tables.
    /// A first event for a key creates the row; later ones add to it or widen its minimum and
    /// maximum. In installed_ms, SQLite's two-argument min is NULL when either side is, so coalesce
    /// falls back to the side that has a value: NULL stored and 500 new gives 500, while 300 and
    /// 500 give 300.
    /// </summary>
    private static readonly string Trigger = $"""
        CREATE TRIGGER report_tables AFTER INSERT ON events BEGIN
          INSERT INTO report_daily VALUES (NEW.{Day}, NEW.game_version, NEW.platform, NEW.os, NEW.name, 1)
            ON CONFLICT DO UPDATE SET events = events + 1;
          INSERT INTO report_activity VALUES (NEW.install_id, NEW.session, NEW.{Day}, NEW.game_version, NEW.platform, NEW.os,
            NEW.name = {Q(KnownEventNames.FirstRun)}, CASE WHEN NEW.name = {Q(KnownEventNames.FirstRun)} THEN NEW.time_ms END, NEW.time_ms, NEW.time_ms)
            ON CONFLICT DO UPDATE SET first_run = max(first_run, excluded.first_run),
              installed_ms = coalesce(min(installed_ms, excluded.installed_ms), installed_ms, excluded.installed_ms),
              start_ms = min(start_ms, excluded.start_ms), end_ms = max(end_ms, excluded.end_ms);
          INSERT INTO report_reach SELECT NEW.install_id, NEW.current_step, NEW.{Day}, NEW.game_version, NEW.platform, NEW.os, NEW.time_ms
            WHERE NEW.name = {Q(KnownEventNames.StepStart)} AND NEW.operation = {Q(KnownEventNames.OnStepStart)} AND NEW.current_step BETWEEN 1 AND {ReportNames.MaxStep}
            ON CONFLICT DO UPDATE SET reached_ms = min(reached_ms, excluded.reached_ms);
          INSERT INTO report_levels SELECT NEW.{Day}, NEW.game_version, NEW.platform, NEW.os, NEW.name, NEW.current_level, 1
            WHERE NEW.name IN ({LevelNames}) AND NEW.current_level IS NOT NULL
            ON CONFLICT DO UPDATE SET events = events + 1;
          INSERT INTO report_level_installs SELECT NEW.{Day}, NEW.game_version, NEW.platform, NEW.os, NEW.current_level, NEW.install_id
            WHERE NEW.name = {Q(KnownEventNames.LevelStart)} AND NEW.current_level IS NOT NULL
            ON CONFLICT DO NOTHING;
          INSERT INTO report_money SELECT NEW.{Day}, NEW.game_version, NEW.platform, NEW.os, NEW.name, {Currency("NEW.parameters")}, {Purchased("NEW.name", "NEW.parameters")}, 1, {Micros("NEW.name", "NEW.parameters")}
            WHERE NEW.name IN ({MoneyNames})
            ON CONFLICT DO UPDATE SET events = events + 1, amount_micros = amount_micros + excluded.amount_micros;
        END;
        """;

    /// <summary>Creates the report tables and their trigger when missing and fills them from the events already stored, in one transaction.</summary>
    public static async Task EnsureAsync(SqliteConnection connection, CancellationToken cancellation)
    {
        await using var command = connection.CreateCommand();
        // Each upsert of the trigger may need rolling back on its own, so SQLite keeps a statement journal per row;
        // in a temporary file that made an insert about ten times slower, in memory it costs little.
        command.CommandText = "PRAGMA temp_store = MEMORY";
        // The setting belongs to the connection and isn't stored in the file, so it runs before
        // the early return below, and on the connection that does the inserts.
        await command.ExecuteNonQueryAsync(cancellation);
        command.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'trigger' AND name = 'report_tables'";
        // The trigger is created last in the transaction below, so finding it means the tables are
        // there and filled. It also means that a changed definition doesn't reach such a database
        // by itself: the tables are rebuilt only when the trigger is gone.
        if ((long)(await command.ExecuteScalarAsync(cancellation))! > 0) return;
        await using var transaction = connection.BeginTransaction();
        // Microsoft.Data.Sqlite refuses to run a command that isn't assigned to its connection's
        // open transaction.
        command.Transaction = transaction;
        foreach (var (name, columns, select) in Tables)
        {
            // A table found without the trigger may have missed events, so it is dropped and
            // computed anew. The SELECT fills columns by position and has to list them in the
            // order of the table's definition.
            command.CommandText = $"DROP TABLE IF EXISTS {name}; CREATE TABLE {name} ({columns}) WITHOUT ROWID; INSERT INTO {name} {select("events")};";
            await command.ExecuteNonQueryAsync(cancellation);
        }
        // Shares the transaction with the filling, so no event can be committed between the two
        // and be missed, or be counted by both.
        command.CommandText = Trigger;
        await command.ExecuteNonQueryAsync(cancellation);
        // SQLite's schema changes are transactional: a failure or cancellation before this point
        // rolls back tables and trigger together, and the next start begins again.
        await transaction.CommitAsync(cancellation);
    }
}
