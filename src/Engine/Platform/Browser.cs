namespace Engine.Platform;

/// <summary>Opens web addresses through the running engine's platform.</summary>
public static class Browser
{
    /// <summary>Opens an absolute http or https address; anything else is refused with a warning.</summary>
    public static bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.Warning($"'{url}' is not a web address; it was not opened.");
            return false;
        }
        return EngineRuntime.Current.Platform.UrlOpener.Open(uri.AbsoluteUri);
    }
}
