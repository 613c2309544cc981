namespace Engine.Platform;

/// <summary>Copy and paste text through the platform's clipboard.</summary>
public static class Clipboard
{
    public static string Text
    {
        get => EngineRuntime.Current.Platform.Clipboard.Text;
        set => EngineRuntime.Current.Platform.Clipboard.Text = value ?? string.Empty;
    }
}
