using Microsoft.Data.Sqlite;

namespace KiruGames.Analytics;

/// <summary>
/// Opens the outbox file for the writer. A file that is not an outbox this build can use (not a
/// database, damaged, a folder, another layout) is moved aside and a fresh outbox started; one that
/// cannot be opened or moved at all (an immutable file, a folder that refuses writing) leaves the
/// events of this run in memory. Either way the log gets one line.
/// </summary>
internal static class OutboxOpener
{
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    /// <summary>The open outbox and the connection string it was opened with (another than asked for when it fell back to memory).</summary>
    public static (AnalyticsOutbox Outbox, string ConnectionString) Open(string connectionString, AnalyticsLogQueue log)
    {
        var builder = new SqliteConnectionStringBuilder(connectionString);
        var path = builder.Mode == SqliteOpenMode.Memory ? null : builder.DataSource;
        string problem;
        var damaged = false;
        if (path is not null && Directory.Exists(path))
        {
            problem = "the path is a folder";
            damaged = true;
        }
        else
        {
            try
            {
                return (OpenChecked(connectionString, path is not null), connectionString);
            }
            catch (SqliteException ex)
            {
                problem = ex.Message;
                damaged = (ex.SqliteErrorCode & 0xFF) is SqliteCorrupt or SqliteNotADatabase;
            }
            catch (InvalidDataException ex)
            {
                problem = ex.Message;
                damaged = true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                problem = ex.Message;
            }
        }
        problem = problem.TrimEnd('.');

        if (damaged && path is not null)
        {
            try
            {
                var aside = MoveAside(path);
                var fresh = OpenChecked(connectionString, checkPages: false);
                log.Warning($"The analytics outbox '{path}' could not be used ({problem}); it was moved to '{aside}' and a fresh one was started.");
                return (fresh, connectionString);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or SqliteException or InvalidDataException)
            {
                problem += $", and it could not be moved aside ({ex.Message.TrimEnd('.')})";
            }
        }
        var memory = AnalyticsOutbox.ConnectionStringFor(null);
        log.Warning($"The analytics outbox '{path}' could not be used ({problem}); the events of this run are kept in memory only and the file is left as it is.");
        return (new AnalyticsOutbox(memory), memory);
    }

    private static AnalyticsOutbox OpenChecked(string connectionString, bool checkPages)
    {
        var outbox = new AnalyticsOutbox(connectionString);
        try
        {
            if (checkPages) outbox.CheckIntegrity();
            outbox.GetOrCreateInstallId();
            return outbox;
        }
        catch
        {
            outbox.Dispose();
            throw;
        }
    }

    /// <summary>Renames the file (and its journal files) beside itself; returns the new name.</summary>
    internal static string MoveAside(string path)
    {
        SqliteConnection.ClearAllPools();
        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = $"{path}.corrupt-{stamp}";
        for (var n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = $"{path}.corrupt-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        }
        return aside;
    }
}
