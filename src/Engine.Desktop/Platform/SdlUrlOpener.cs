using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>Opens web addresses in the system browser through SDL.</summary>
public sealed class SdlUrlOpener : IUrlOpener
{
    /// <inheritdoc/>
    public bool Open(string url)
    {
        if (SDL_OpenURL(url)) return true;
        Log.Warning($"The address could not be opened: {SDL_GetError()}");
        return false;
    }
}
