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
        if (SdlAudioOutput.TryOpen(audio.Mixer, out var problem) is { } output)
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
