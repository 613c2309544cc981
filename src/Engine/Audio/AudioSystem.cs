using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// The run's sound: the mixer, the output it plays through (silent headless, the audio device
/// on the desktop), the clips by name, the listener and the sources it steers once a frame.
/// </summary>
[SuppressMessage("Design", "CA1001:Types that own disposable fields should be disposable", Justification = "A subsystem lives as long as its run and releases its output in OnShutdown.")]
public sealed class AudioSystem : EngineSubsystem
{
    private readonly List<AudioSource> _sources = new();
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private IAudioOutput _output = new SilentAudioOutput();

    /// <summary>The run's audio system.</summary>
    public static AudioSystem Current => EngineRuntime.Current.GetSubsystem<AudioSystem>();

    public AudioMixer Mixer { get; } = new();

    /// <summary>Where the mix goes; replacing it disposes the old output.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, _output)) return;
            _output.Dispose();
            _output = value;
        }
    }

    /// <summary>The enabled listener, if any; without one every sound plays flat.</summary>
    public AudioListener? Listener { get; internal set; }

    /// <summary>Silences the mix while the application is out of focus or paused (on by default).</summary>
    public bool MuteWhenUnfocused { get; set; } = true;

    /// <summary>Holds every effect where it is while set (a pause menu); music plays on.</summary>
    public bool EffectsHeld { get; set; }

    /// <summary>The clip buttons and toggles play when pressed; none by default.</summary>
    public AudioClip? UiClickClip { get; set; }

    /// <summary>Plays <see cref="UiClickClip"/> flat, if there is one.</summary>
    public void PlayUiClick()
    {
        if (UiClickClip is { } click) Mixer.Play(click);
    }

    /// <summary>Adds a clip under its name so sources and plays can find it; the same name replaces it.</summary>
    public void RegisterClip(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        _clips[clip.Name] = clip;
    }

    /// <summary>The clip with this name, or null.</summary>
    public AudioClip? FindClip(string name) => _clips.GetValueOrDefault(name);

    /// <summary>Plays a clip flat (music, UI).</summary>
    public AudioVoiceHandle Play(AudioClip clip, float volume = 1f, float pitch = 1f, AudioGroup group = AudioGroup.Effects, bool loop = false)
        => Mixer.Play(clip, volume, pitch, 0f, loop, group);

    /// <summary>Plays a clip once at a point in the world, faded and panned from the listener.</summary>
    public AudioVoiceHandle PlayAt(AudioClip clip, Vector3 position, float volume = 1f, float pitch = 1f, AudioGroup group = AudioGroup.Effects,
        float spatialBlend = 1f, float minDistance = 12f, float maxDistance = 60f)
    {
        Place(position, spatialBlend, minDistance, maxDistance, out var gain, out var pan);
        return Mixer.Play(clip, volume * gain, pitch, pan, false, group);
    }

    /// <summary>
    /// Loudness and pan of a sound at a point: full volume within <paramref name="minDistance"/>,
    /// fading linearly to silence at <paramref name="maxDistance"/>, panned by which side of the
    /// listener it is on; the blend mixes that with a flat, centred sound.
    /// </summary>
    public void Place(Vector3 position, float spatialBlend, float minDistance, float maxDistance, out float gain, out float pan)
    {
        gain = 1f;
        pan = 0f;
        if (Listener is not { } listener || !listener.IsAlive() || spatialBlend <= 0f) return;
        var ears = listener.Transform;
        var offset = position - ears.Position;
        var distance = offset.Length();
        var falloff = distance <= minDistance ? 1f
            : distance >= maxDistance ? 0f
            : 1f - (distance - minDistance) / (maxDistance - minDistance);
        var side = distance > 1e-4f ? Vector3.Dot(offset / distance, ears.Right) : 0f;
        gain = 1f - spatialBlend + spatialBlend * falloff;
        pan = Math.Clamp(side * spatialBlend, -1f, 1f);
    }

    internal void AddSource(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void RemoveSource(AudioSource source) => _sources.Remove(source);

    protected internal override void OnFrameBegin()
    {
        var runtime = EngineRuntime.Current;
        Mixer.Muted = MuteWhenUnfocused && (!runtime.IsFocused || runtime.IsPaused);
        Mixer.EffectsPaused = EffectsHeld;
    }

    protected internal override void OnAfterLateUpdate()
    {
        Mixer.EffectsPaused = EffectsHeld;
        foreach (var source in _sources) source.Steer(this);
    }

    protected internal override void OnFrameEnd() => _output.OnFrame(Mixer, Time.UnscaledDeltaTime);

    protected internal override void OnShutdown()
    {
        Mixer.StopAll();
        _output.Dispose();
        _output = new SilentAudioOutput();
    }
}
