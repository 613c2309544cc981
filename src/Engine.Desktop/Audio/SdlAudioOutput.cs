using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using SDL;
using static SDL.SDL3;

namespace Engine.Desktop;

/// <summary>
/// Plays the mix through SDL's default playback device. SDL asks for more sound on its own audio
/// thread; the callback fills it straight from the mixer into one buffer made up front.
/// </summary>
public sealed unsafe class SdlAudioOutput : IAudioOutput
{
    private readonly AudioMixer _mixer;
    private readonly float[] _block = new float[4096];
    private SDL_AudioStream* _stream;
    private GCHandle _self;

    private SdlAudioOutput(AudioMixer mixer, string driver)
    {
        _mixer = mixer;
        Name = "SDL " + driver;
    }

    public string Name { get; }

    /// <summary>Opens the default playback device for the mixer; null (with the reason) when there is none.</summary>
    public static SdlAudioOutput? TryOpen(AudioMixer mixer, out string problem)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (!SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO))
        {
            problem = "no audio driver could start: " + SDL_GetError();
            return null;
        }
        var output = new SdlAudioOutput(mixer, SDL_GetCurrentAudioDriver() ?? "audio");
        var format = new SDL_AudioSpec { freq = AudioMixer.SampleRate, format = SDL_AudioFormat.SDL_AUDIO_F32LE, channels = 2 };
        output._self = GCHandle.Alloc(output);
        output._stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &format, &Pull, GCHandle.ToIntPtr(output._self));
        if (output._stream is null)
        {
            problem = "the playback device could not be opened: " + SDL_GetError();
            output._self.Free();
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            return null;
        }
        SDL_ResumeAudioStreamDevice(output._stream);
        problem = "";
        return output;
    }

    public void OnFrame(AudioMixer mixer, float unscaledDeltaTime)
    {
        // SDL pulls on its own thread.
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Pull(IntPtr user, SDL_AudioStream* stream, int additionalBytes, int totalBytes)
    {
        try
        {
            if (GCHandle.FromIntPtr(user).Target is SdlAudioOutput output) output.Fill(stream, additionalBytes);
        }
        catch
        {
            // Nothing may cross back into SDL's thread; a failed block is a moment of silence.
        }
    }

    private void Fill(SDL_AudioStream* stream, int bytes)
    {
        fixed (float* block = _block)
        {
            while (bytes > 0)
            {
                var samples = Math.Min(bytes / sizeof(float), _block.Length) & ~1;
                if (samples <= 0) return;
                _mixer.Read(_block.AsSpan(0, samples));
                SDL_PutAudioStreamData(stream, (IntPtr)block, samples * sizeof(float));
                bytes -= samples * sizeof(float);
            }
        }
    }

    public void Dispose()
    {
        if (_stream is null) return;
        // Destroying the stream closes its device and waits out a running callback.
        SDL_DestroyAudioStream(_stream);
        _stream = null;
        _self.Free();
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
