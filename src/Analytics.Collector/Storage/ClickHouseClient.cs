using System.Net.Http.Headers;
using System.Text;
using Analytics.Collector.Hosting;
using Analytics.Collector.Ingest;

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

    /// <summary>Runs a statement given as UTF-8 and appends its answer's bytes to <paramref name="answer"/>: no text is made of either.</summary>
    public async Task QueryAsync(ReadOnlyMemory<byte> statement, ByteBuffer answer, CancellationToken cancellation)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "") { Content = new ReadOnlyMemoryContent(statement) };
        using var response = await _http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cancellation);
        if (!response.IsSuccessStatusCode)
            throw new ClickHouseException($"ClickHouse answered {(int)response.StatusCode}: {(await response.Content.ReadAsStringAsync(cancellation)).Trim()}");
        await using var body = await response.Content.ReadAsStreamAsync(cancellation);
        int read;
        while ((read = await body.ReadAsync(answer.GetMemory(16 * 1024), cancellation)) > 0) answer.Advance(read);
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
