/*
 * Passes reads and writes straight to SDL, keeping no copy.
 */
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>The system clipboard through SDL.</summary>
public sealed class SdlClipboard : IClipboard
{
    public string Text
    {
        get => SDL_GetClipboardText() ?? "";
        set
        {
            // A failed write is logged, not thrown.
            if (!SDL_SetClipboardText(value ?? "")) Log.Warning($"The clipboard could not be set: {SDL_GetError()}");
        }
    }
}
