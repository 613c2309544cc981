namespace Engine.Platform;

/// <summary>A clipboard that lives in the process; used headless and in tests.</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = string.Empty;
}
