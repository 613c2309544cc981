using System.Net.Http.Headers;
using System.Text;
using Analytics.Collector.Hosting;

namespace Analytics.Collector.Storage;

/// <summary>Talks to ClickHouse over its HTTP interface: statements in the body, insert rows in the body.</summary>
public sealed class ClickHouseClient : IDisposable
{
    private readonly HttpClient _http;

    /// <summary>A client for the server of the options.</summary>
    public ClickHouseClient(ClickHouseOptions options)
    {
        _http = new HttpClient { BaseAddress = new Uri(options.Url), Timeout = TimeSpan.FromSeconds(options.TimeoutSeconds) };
        if (!string.IsNullOrEmpty(options.User))
            _http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Basic",
                Convert.ToBase64String(Encoding.UTF8.GetBytes(options.User + ":" + (options.Password ?? ""))));
    }

    /// <summary>Runs a statement and returns its answer as text (TabSeparated for a SELECT that names no format).</summary>
    public Task<string> QueryAsync(string statement, CancellationToken cancellation) => QueryAsync(statement, "", cancellation);

    /// <summary>Runs a statement with settings of the collector's own ("name=value&amp;..."), returning its answer as text.</summary>
    public async Task<string> QueryAsync(string statement, string settings, CancellationToken cancellation)
    {
        using var content = new StringContent(statement, Encoding.UTF8, "text/plain");
        using var answer = await _http.PostAsync(settings.Length == 0 ? "" : "?" + settings, content, cancellation);
        var text = await answer.Content.ReadAsStringAsync(cancellation);
        if (!answer.IsSuccessStatusCode) throw new ClickHouseException($"ClickHouse answered {(int)answer.StatusCode}: {text.Trim()}");
        return text;
    }

    /// <summary>Runs an INSERT ... FORMAT statement whose rows are the body.</summary>
    public Task InsertAsync(string insertStatement, ReadOnlyMemory<byte> rows, CancellationToken cancellation) =>
        InsertAsync(insertStatement, "", rows, cancellation);

    /// <summary>Runs an INSERT ... FORMAT statement whose rows are the body, with settings ("&amp;name=value...") of the collector's own.</summary>
    public async Task InsertAsync(string insertStatement, string settings, ReadOnlyMemory<byte> rows, CancellationToken cancellation)
    {
        using var content = new ReadOnlyMemoryContent(rows);
        using var answer = await _http.PostAsync("?query=" + Uri.EscapeDataString(insertStatement) + settings, content, cancellation);
        if (!answer.IsSuccessStatusCode)
            throw new ClickHouseException($"ClickHouse answered {(int)answer.StatusCode}: {(await answer.Content.ReadAsStringAsync(cancellation)).Trim()}");
    }

    /// <inheritdoc />
    public void Dispose() => _http.Dispose();
}
