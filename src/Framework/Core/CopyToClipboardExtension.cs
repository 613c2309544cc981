using Engine;

namespace KiruGames;

/// <summary>Clipboard helper.</summary>
public static class CopyToClipboardExtension
{
    /// <summary>Puts the text on the system clipboard.</summary>
    public static void CopyToClipboard(this string text) => Clipboard.Text = text;
}
