namespace Nursery;

/// <summary>A data folder of its own for a replay, so the player's progress is never touched; removed afterwards.</summary>
public sealed class ReplayScratchFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "nursery-replay-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(Path)) Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
