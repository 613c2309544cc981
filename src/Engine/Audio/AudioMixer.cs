using NAudio.Wave;
using NAudio.Wave.SampleProviders;

namespace Engine.Audio;

/// <summary>
/// Mixes the playing voices into 48 kHz float stereo. The main thread starts, steers and stops
/// voices; an output (the desktop's audio stream, or the headless recorder) pulls blocks with
/// <see cref="Read"/> from its own thread. Both sides take one short lock; nothing allocates
/// once the voices exist.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Frames per second of every clip and of the mix.</summary>
    public const int SampleRate = 48000;

    /// <summary>Voices that can sound at once; a play beyond them is dropped and counted.</summary>
    public const int VoiceCount = 64;

    private readonly object _gate = new();
    private readonly MixingSampleProvider _mix;
    private readonly AudioVoice[] _voices = new AudioVoice[VoiceCount];
    private readonly PeakLimiter _limiter = new(0.89f, 0.25f, SampleRate);
    private float _master = 1f, _effects = 1f, _music = 1f;
    private bool _muted, _effectsPaused;

    public AudioMixer()
    {
        WaveFormat = WaveFormat.CreateIeeeFloatWaveFormat(SampleRate, 2);
        _mix = new MixingSampleProvider(WaveFormat) { ReadFully = true };
        for (var i = 0; i < _voices.Length; i++) _voices[i] = new AudioVoice(this, i);
    }

    /// <summary>48 kHz IEEE float stereo.</summary>
    public WaveFormat WaveFormat { get; }

    /// <summary>Plays that found every voice busy.</summary>
    public int DroppedPlays { get; private set; }

    /// <summary>The gain the limiter applied last (1 when the mix had headroom).</summary>
    public float LimiterGain => _limiter.CurrentGain;

    /// <summary>Overall volume, 0..1.</summary>
    public float MasterVolume { get => _master; set => _master = Clamp01(value); }

    /// <summary>Volume of <see cref="AudioGroup.Effects"/>, 0..1.</summary>
    public float EffectsVolume { get => _effects; set => _effects = Clamp01(value); }

    /// <summary>Volume of <see cref="AudioGroup.Music"/>, 0..1.</summary>
    public float MusicVolume { get => _music; set => _music = Clamp01(value); }

    /// <summary>Silences everything (the window lost focus) without stopping anything.</summary>
    public bool Muted { get => _muted; set => _muted = value; }

    /// <summary>Holds every effect where it is (the game is paused); music plays on.</summary>
    public bool EffectsPaused { get => _effectsPaused; set => _effectsPaused = value; }

    /// <summary>Voices sounding now.</summary>
    public int PlayingCount
    {
        get
        {
            lock (_gate)
            {
                var n = 0;
                foreach (var v in _voices) if (v.IsPlaying) n++;
                return n;
            }
        }
    }

    internal float GroupGain(AudioGroup group)
    {
        if (_muted) return 0f;
        return _master * (group == AudioGroup.Music ? _music : _effects);
    }

    internal bool IsGroupPaused(AudioGroup group) => group == AudioGroup.Effects && _effectsPaused;

    /// <summary>Starts a clip; <see cref="AudioVoiceHandle.None"/> when all voices are busy.</summary>
    /// <param name="clip">What to play.</param>
    /// <param name="volume">Loudness before the group and master volumes, 0 and up.</param>
    /// <param name="pitch">Playback speed: 2 plays an octave up in half the time.</param>
    /// <param name="pan">-1 left, 0 centre, 1 right (mono clips).</param>
    /// <param name="loop">Start again at the end until stopped.</param>
    /// <param name="group">The group whose volume and pause apply.</param>
    public AudioVoiceHandle Play(AudioClip clip, float volume = 1f, float pitch = 1f, float pan = 0f, bool loop = false, AudioGroup group = AudioGroup.Effects)
    {
        ArgumentNullException.ThrowIfNull(clip);
        lock (_gate)
        {
            foreach (var voice in _voices)
            {
                if (voice.IsPlaying) continue;
                voice.Start(clip, volume, pitch, pan, loop, group);
                _mix.AddMixerInput(voice);
                return new AudioVoiceHandle(voice.Index, voice.Generation);
            }
            DroppedPlays++;
            return AudioVoiceHandle.None;
        }
    }

    /// <summary>True while the named sound plays.</summary>
    public bool IsPlaying(AudioVoiceHandle handle)
    {
        lock (_gate) return Find(handle) is not null;
    }

    /// <summary>Steers a playing sound; the change glides in over the next block.</summary>
    public void Steer(AudioVoiceHandle handle, float volume, float pan, float pitch)
    {
        lock (_gate)
        {
            if (Find(handle) is not { } voice) return;
            voice.TargetVolume = MathF.Max(0f, volume);
            voice.TargetPan = Math.Clamp(pan, -1f, 1f);
            voice.Pitch = Math.Clamp(pitch, 0.05f, 8f);
        }
    }

    /// <summary>Stops a sound at the next block.</summary>
    public void Stop(AudioVoiceHandle handle)
    {
        lock (_gate) Find(handle)?.RequestStop();
    }

    /// <summary>Stops every sound.</summary>
    public void StopAll()
    {
        lock (_gate)
            foreach (var v in _voices)
                if (v.IsPlaying) v.RequestStop();
    }

    /// <summary>Fills interleaved stereo samples with the next stretch of the mix (any thread).</summary>
    public void Read(Span<float> stereo)
    {
        if (stereo.Length % 2 != 0) throw new ArgumentException("The mix is stereo: give an even number of samples.", nameof(stereo));
        lock (_gate)
        {
            _mix.Read(stereo);
            _limiter.Process(stereo);
        }
    }

    /// <summary>
    /// Moves every voice on by a stretch of time without mixing it: a headless run with nobody
    /// listening keeps its sounds' timing for the cost of a few additions.
    /// </summary>
    public void Advance(int frames)
    {
        if (frames <= 0) return;
        lock (_gate)
            foreach (var v in _voices)
                if (v.IsPlaying && !IsGroupPaused(v.Group)) v.Skip(frames);
    }

    private AudioVoice? Find(AudioVoiceHandle handle)
    {
        if ((uint)handle.Index >= (uint)_voices.Length) return null;
        var voice = _voices[handle.Index];
        return voice.IsPlaying && voice.Generation == handle.Generation ? voice : null;
    }

    private static float Clamp01(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
