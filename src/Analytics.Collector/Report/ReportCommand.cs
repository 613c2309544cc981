/*
 * Parses the command line by hand, then either maintains the ClickHouse report tables or reads one
 * or two funnel reports and prints them as text, JSON or CSV. Reports come from the configured
 * store, or from a player's outbox loaded into an in-memory SQLite store, so both sources go
 * through the same store interface. Results go to the output writer and problems to the error
 * writer, which keeps JSON and CSV output parsable. Exit codes are 0 for success, 2 for wrong
 * usage, 3 for a failed read or table operation and 4 when the report tables disagree with the
 * stored events.
 */
using System.Text.Json;
using Analytics.Collector.Hosting;
using Analytics.Collector.Storage;

namespace Analytics.Collector.Report;

/// <summary>The `report` subcommand: prints the funnel from the configured store or from one player's outbox.</summary>
public static class ReportCommand
{
    private static readonly JsonSerializerOptions s_json = new(JsonSerializerDefaults.Web) { WriteIndented = true };

    private const string Usage = """
        Usage: Analytics.Collector report [--version V] [--compare V2] [--platform P] [--os O] [--from yyyy-MM-dd] [--to yyyy-MM-dd]
                                          [--json | --csv TABLE] [--local DATA_DIR] [--check-tables | --rebuild-tables] [--Collector:Store=Sqlite|ClickHouse ...]
          --compare V2       also read version V2 and print both versions side by side
          --local DATA_DIR   read the events waiting in the game's outbox in DATA_DIR (no collector needed)
          --json             print the report as JSON instead of tables
          --csv TABLE        print one table as CSV: steps, days, retention, sessions, revenue or levels
          --check-tables     on ClickHouse: whether the report tables count every stored event (exit 4 when not)
          --rebuild-tables   on ClickHouse: make the report tables again from the stored events (collectors stopped)
          other --Section:Key=value options override the collector's settings (store, file, ClickHouse address)
        """;

    /// <summary>Runs the command; returns the process exit code.</summary>
    public static async Task<int> RunAsync(string[] args, TextWriter output, TextWriter errors)
    {
        // Null means the option was not given, which the checks below tell apart from an option
        // given without a value.
        string? version = null, from = null, to = null, local = null, platform = null, os = null, compare = null, csv = null;
        var json = false;
        var rebuild = false;
        var check = false;
        var settings = new List<string>();
        for (var i = 0; i < args.Length; i++)
        {
            var a = args[i];
            // Takes the following argument as the option's value and moves the loop past it, or
            // gives null at the end of the line. It doesn't check for a leading "--", so
            // "--version --json" reads "--json" as the version.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (a)
            {
                case "--version": version = Next() ?? ""; break;
                // A missing date becomes "-" instead of null, so that it reaches the filter parser
                // as a given value and isn't taken for an open range.
                case "--from": from = Next() ?? "-"; break;
                case "--to": to = Next() ?? "-"; break;
                case "--local": local = Next(); if (local is null) return Fail(errors, "--local needs a data folder"); break;
                case "--json": json = true; break;
                case "--rebuild-tables": rebuild = true; break;
                case "--check-tables": check = true; break;
                case "--platform": platform = Next() ?? ""; break;
                case "--os": os = Next() ?? ""; break;
                case "--compare": compare = Next(); if (string.IsNullOrWhiteSpace(compare)) return Fail(errors, "--compare needs a game version"); break;
                case "--csv":
                    csv = Next();
                    // The name is checked here, before any store is opened, so a mistyped table
                    // costs no query.
                    if (csv is null || !ReportCsv.Tables.Contains(csv)) return Fail(errors, $"--csv needs one of: {string.Join(", ", ReportCsv.Tables)}");
                    break;
                case "--help" or "-h": output.WriteLine(Usage); return 0;
                default:
                    // A colon marks a collector setting, passed on untouched for Options to read.
                    // Its value must be joined with "=": in "--Collector:Store Sqlite" the second
                    // word would be refused as an unknown option.
                    if (a.StartsWith("--", StringComparison.Ordinal) && a.Contains(':')) { settings.Add(a); break; }
                    return Fail(errors, $"unknown option '{a}'");
            }
        }
        // Table maintenance comes before the filters are parsed, so report options on the same
        // line have no effect on it. Rebuilding wins when both switches are given.
        if (rebuild || check) return await TablesAsync(settings, rebuild, output, errors);
        var filter = ReportFilterParser.TryParse(version, from, to, platform, os, out var error);
        if (filter is null) return Fail(errors, error!);
        // Only the version is parsed here, since the dates, platform and os were already checked
        // with the first filter. The message is reworded so the user can tell which of the two
        // versions was refused.
        if (compare is not null && ReportFilterParser.TryParse(compare, null, null, out var compareError) is null) return Fail(errors, compareError!.Replace("game version", "compared version"));
        if (compare is not null && csv is not null) return Fail(errors, "--csv prints one version's table; leave out --compare");

        // The second filter is derived from the first with the other version. The order matters:
        // the reports are read back by position, with the asked version first.
        List<ReportFilter> filters = compare is null ? [filter] : [filter, filter.ForVersion(compare.Trim())];
        IReadOnlyList<FunnelReport> reports;
        try
        {
            // A local report uses none of the collector settings given on the command line.
            reports = local is not null ? await LocalAsync(local, filters, errors) : await FromStoreAsync(settings, filters);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or CollectorConfigurationException or InvalidOperationException or HttpRequestException or ClickHouseException or TaskCanceledException or Microsoft.Data.Sqlite.SqliteException)
        {
            // Expected failures, such as a missing outbox or an unreachable server, become one
            // line and exit code 3; other exceptions reach the caller.
            errors.WriteLine($"report: {e.Message}");
            return 3;
        }
        var report = reports[0];
        // CSV takes precedence when --json is given too. The JSON is an array of two reports with
        // --compare and a single object without it; the cast to object lets one call serialize
        // either shape.
        if (csv is not null) output.Write(ReportCsv.Render(report, csv));
        else if (json) output.Write(JsonSerializer.Serialize(reports.Count > 1 ? reports : (object)report, s_json) + Environment.NewLine);
        else output.Write(reports.Count > 1 ? ReportText.Compare(reports[0], reports[1]) : ReportText.Render(report));
        return 0;
    }

    private static CollectorOptions Options(List<string> settings)
    {
        // Later sources override earlier ones: the command line beats environment variables, which
        // beat appsettings.json. The file is looked up beside the program, not in the working
        // directory, and may be absent.
        var configuration = new ConfigurationBuilder()
            .AddJsonFile(Path.Combine(AppContext.BaseDirectory, "appsettings.json"), optional: true)
            .AddEnvironmentVariables()
            .AddCommandLine(settings.ToArray())
            .Build();
        // With no collector section in any source the binding gives null, and the defaults apply.
        return configuration.GetSection(CollectorOptions.Section).Get<CollectorOptions>() ?? new CollectorOptions();
    }

    /// <summary>
    /// Rebuilds the report tables or compares their event count with the stored one. Returns 0 when
    /// done or equal, 4 on a difference, 2 when the store isn't ClickHouse and 3 on failure.
    /// </summary>
    private static async Task<int> TablesAsync(List<string> settings, bool rebuild, TextWriter output, TextWriter errors)
    {
        var option = rebuild ? "--rebuild-tables" : "--check-tables";
        var options = Options(settings);
        if (!options.Store.Equals("ClickHouse", StringComparison.OrdinalIgnoreCase))
            return Fail(errors, $"{option} is for ClickHouse (Collector:Store=ClickHouse): the embedded store keeps its report tables in each insert's own transaction");
        var table = $"{options.ClickHouse.Database}.{options.ClickHouse.Table}";
        try
        {
            options.ClickHouse.Validate();
            using var client = new ClickHouseClient(options.ClickHouse);
            if (rebuild)
            {
                await ClickHouseReportSchema.RebuildAsync(client, options.ClickHouse, CancellationToken.None);
                output.WriteLine($"report: the report tables of {table} were made again from its events");
                return 0;
            }
            var (counted, stored) = await ClickHouseReportSchema.CountAsync(client, options.ClickHouse, CancellationToken.None);
            if (counted == stored)
            {
                output.WriteLine($"report: the report tables of {table} count all its {stored} events");
                return 0;
            }
            output.WriteLine($"report: the report tables of {table} count {counted} events, the table holds {stored}; " +
                "stop the collectors and make them again with --rebuild-tables");
            return 4;
        }
        catch (Exception e) when (e is InvalidOperationException or HttpRequestException or ClickHouseException or TaskCanceledException or FormatException)
        {
            errors.WriteLine($"report: {(rebuild ? "making the report tables again" : "checking the report tables")} on ClickHouse at {options.ClickHouse.Url} failed: {e.Message}");
            return 3;
        }
    }

    /// <summary>
    /// Reads one report per filter from the configured store, which is closed again before the
    /// reports are printed.
    /// </summary>
    private static async Task<IReadOnlyList<FunnelReport>> FromStoreAsync(List<string> settings, List<ReportFilter> filters)
    {
        var options = Options(settings);
        // A missing SQLite file is reported as a configuration error, with the path that was
        // tried, before any store is created.
        if (options.Store.Equals("Sqlite", StringComparison.OrdinalIgnoreCase) && !File.Exists(options.Sqlite.ResolvedPath()))
            throw new CollectorConfigurationException($"No event store at {options.Sqlite.ResolvedPath()} (set Collector:Sqlite:Path).");
        // A report only reads: it never creates the ClickHouse table it is pointed at.
        options.ClickHouse.CreateTable = false;
        await using var store = EventStoreFactory.Create(options);
        await store.InitializeAsync(CancellationToken.None);
        return await store.ReadFunnelsAsync(filters, CancellationToken.None);
    }

    /// <summary>
    /// Reads the outbox, names each row left out, and loads the valid events into a temporary store
    /// that answers the filters.
    /// </summary>
    private static async Task<IReadOnlyList<FunnelReport>> LocalAsync(string dataDir, List<ReportFilter> filters, TextWriter errors)
    {
        var batch = LocalOutboxReader.Read(dataDir);
        // Refused rows don't stop the report. Indexes count from 0, so the row at index 0 is shown
        // as row 1.
        foreach (var r in batch.Rejected)
            errors.WriteLine($"report: outbox row {r.Index + 1} ({r.EventId ?? "no id"}) left out: {r.Reason}");
        // One player's events go through the same report as the collector's: an in-memory copy of the embedded store.
        var name = "outbox-" + Guid.NewGuid().ToString("N");
        // With a shared cache, connections using the same name see the same in-memory database.
        // The random name keeps two reports in one process from mixing their events.
        var connectionString = $"Data Source={name};Mode=Memory;Cache=Shared";
        // SQLite drops an in-memory database when its last connection closes, so this one stays
        // open while the store is filled and read. Being declared before the store, it is disposed
        // after it.
        await using var keepAlive = new Microsoft.Data.Sqlite.SqliteConnection(connectionString);
        await keepAlive.OpenAsync();
        await using var store = new SqliteEventStore(connectionString);
        await store.InitializeAsync(CancellationToken.None);
        await store.StoreAsync(batch.Valid, CancellationToken.None);
        return await ((IEventStore)store).ReadFunnelsAsync(filters, CancellationToken.None);
    }

    /// <summary>
    /// Prints the message and the usage text, and returns the exit code for wrong usage so callers
    /// can return it directly.
    /// </summary>
    private static int Fail(TextWriter errors, string message)
    {
        errors.WriteLine($"report: {message}");
        errors.WriteLine(Usage);
        return 2;
    }
}
