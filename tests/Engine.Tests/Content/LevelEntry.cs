namespace Engine.Tests.Content;

/// <summary>A plain record as scene data.</summary>
internal sealed class LevelEntry
{
    public int index;
    [Authored] private string _title = "";

    public string Title => _title;
}
