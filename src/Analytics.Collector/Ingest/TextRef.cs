namespace Analytics.Collector.Ingest;

/// <summary>A piece of UTF-8 text inside a batch's <see cref="EventBatch.Text"/> buffer.</summary>
/// <param name="Offset">Where it starts.</param>
/// <param name="Length">Its length in bytes.</param>
public readonly record struct TextRef(int Offset, int Length)
{
    /// <summary>The same text in a buffer whose contents were copied <paramref name="by"/> bytes further on.</summary>
    public TextRef Shifted(int by) => new(Offset + by, Length);
}
