namespace Analytics.Collector.Ingest;

/// <summary>The body is not a batch at all, or breaks a whole-request limit; nothing of it is stored.</summary>
public sealed class BatchRejectedException(int statusCode, string message) : Exception(message)
{
    /// <summary>The answer's status: 400 for a body that is no batch, 413 for one too large.</summary>
    public int StatusCode { get; } = statusCode;
}
