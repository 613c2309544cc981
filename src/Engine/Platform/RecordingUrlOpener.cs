namespace Engine.Platform;

/// <summary>Keeps the addresses it was asked to open instead of opening them; used headless and in tests.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<string> _opened = new();

    /// <summary>The addresses asked for, in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <inheritdoc/>
    public bool Open(string url)
    {
        _opened.Add(url);
        return true;
    }
}
