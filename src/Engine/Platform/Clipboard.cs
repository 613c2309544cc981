namespace Engine;

/// <summary>Copy and paste text through the platform's clipboard.</summary>
public static class Clipboard
{
    public static string Text
    {
        get => EngineRuntime.Current.Clipboard.Text;
        set => EngineRuntime.Current.Clipboard.Text = value ?? string.Empty;
    }
}
