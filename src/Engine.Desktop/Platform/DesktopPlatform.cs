namespace Engine.Desktop;

/// <summary>The desktop's platform services: gamepad rumble for haptics, the system clipboard, the browser, window screenshots, sound.</summary>
public static class DesktopPlatform
{
    /// <summary>Puts the desktop's services into the run.</summary>
    public static void Install(EngineRuntime runtime, GamepadInput gamepad, FrameCapture capture)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Platform.HapticsDevice = new GamepadHaptics(gamepad);
        runtime.Platform.Clipboard = new SdlClipboard();
        runtime.Platform.UrlOpener = new SdlUrlOpener();
        runtime.Platform.ScreenCapture = new WindowScreenCapture(capture);
    }

    /// <summary>Plays the run's mix through the default sound device; without one the run stays silent.</summary>
    public static void OpenAudio(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var audio = runtime.GetSubsystem<AudioSystem>();
        SdlAudioOutput? output;
        string? problem;
        // Sound libraries print their search for a device (ALSA's "cannot find card") on standard error;
        // the log keeps it, the terminal does not.
        using (var noise = NativeStderr.Hold())
        {
            output = SdlAudioOutput.TryOpen(audio.Mixer, out problem);
            var text = noise.Release();
            if (text.Length > 0) Log.Detail("Sound system said while opening: " + text);
        }
        if (output is not null)
        {
            audio.Output = output;
            Log.Info($"Sound plays through {output.Name}.");
        }
        else
        {
            Log.Info($"Sound is off: {problem}.");
        }
    }
}
