namespace Engine.Platform;

/// <summary>The system clipboard, or a stand-in for it.</summary>
public interface IClipboard
{
    string Text { get; set; }
}
