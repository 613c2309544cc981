using System.Numerics;

namespace Engine.Audio;

/// <summary>
/// Plays a clip from its object's place: volume, pitch and loop, a group, and 3D falloff and
/// panning from the <see cref="AudioListener"/> (a spatial blend of 0 plays it flat).
/// </summary>
public sealed class AudioSource : Behaviour
{
    [Authored] private string _clipName = "";
    [Authored] private float _volume = 1f;
    [Authored] private float _pitch = 1f;
    [Authored] private bool _loop;
    [Authored] private bool _playOnAwake;
    [Authored] private AudioGroup _group = AudioGroup.Effects;
    [Authored] private float _spatialBlend = 1f;
    [Authored] private float _minDistance = 12f;
    [Authored] private float _maxDistance = 60f;

    [NonSerialized] private AudioClip? _clip;
    [NonSerialized] private AudioVoiceHandle _voice = AudioVoiceHandle.None;
    [NonSerialized] private bool _playedOnAwake;

    /// <summary>The clip <see cref="Play"/> starts; set in code, or by name in scene data.</summary>
    public AudioClip? Clip
    {
        get => _clip ??= _clipName.Length > 0 ? AudioSystem.Current.FindClip(_clipName) : null;
        set
        {
            _clip = value;
            _clipName = value?.Name ?? "";
        }
    }

    public float Volume { get => _volume; set => _volume = MathF.Max(0f, value); }

    public float Pitch { get => _pitch; set => _pitch = Math.Clamp(value, 0.05f, 8f); }

    public bool Loop { get => _loop; set => _loop = value; }

    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }

    public AudioGroup Group { get => _group; set => _group = value; }

    /// <summary>0 plays flat (music, UI); 1 fades and pans fully with the distance from the listener.</summary>
    public float SpatialBlend { get => _spatialBlend; set => _spatialBlend = Math.Clamp(value, 0f, 1f); }

    /// <summary>Closer than this the sound is at full volume.</summary>
    public float MinDistance { get => _minDistance; set => _minDistance = MathF.Max(0.01f, value); }

    /// <summary>Beyond this the sound is silent.</summary>
    public float MaxDistance { get => _maxDistance; set => _maxDistance = MathF.Max(_minDistance + 0.01f, value); }

    /// <summary>True while the clip started by <see cref="Play"/> sounds.</summary>
    public bool IsPlaying => !_voice.IsNone && AudioSystem.Current.Mixer.IsPlaying(_voice);

    /// <summary>Starts the clip from its beginning (a playing one restarts).</summary>
    public void Play()
    {
        var audio = AudioSystem.Current;
        if (_voice is { IsNone: false }) audio.Mixer.Stop(_voice);
        _voice = AudioVoiceHandle.None;
        if (Clip is not { } clip || !IsActiveAndEnabled) return;
        audio.Place(Transform.Position, _spatialBlend, _minDistance, _maxDistance, out var gain, out var pan);
        _voice = audio.Mixer.Play(clip, _volume * gain, _pitch, pan, _loop, _group);
    }

    /// <summary>Stops the clip started by <see cref="Play"/>.</summary>
    public void Stop()
    {
        if (_voice.IsNone) return;
        AudioSystem.Current.Mixer.Stop(_voice);
        _voice = AudioVoiceHandle.None;
    }

    /// <summary>Plays a clip once over whatever this source plays, placed where the source is now.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f, float pitch = 1f)
    {
        ArgumentNullException.ThrowIfNull(clip);
        if (!IsActiveAndEnabled) return;
        AudioSystem.Current.PlayAt(clip, Transform.Position, _volume * volumeScale, _pitch * pitch, _group, _spatialBlend, _minDistance, _maxDistance);
    }

    protected override void OnEnable()
    {
        AudioSystem.Current.AddSource(this);
        if (_playOnAwake && !_playedOnAwake)
        {
            _playedOnAwake = true;
            Play();
        }
        else if (_loop && _voice.IsNone && _playedOnAwake)
        {
            // A looping sound that was switched off with its object comes back with it.
            Play();
        }
    }

    protected override void OnDisable()
    {
        AudioSystem.Current.RemoveSource(this);
        Stop();
    }

    /// <summary>Refreshes the playing clip's falloff and pan from where it and the listener are.</summary>
    internal void Steer(AudioSystem audio)
    {
        if (_voice.IsNone) return;
        audio.Place(Transform.Position, _spatialBlend, _minDistance, _maxDistance, out var gain, out var pan);
        audio.Mixer.Steer(_voice, _volume * gain, pan, _pitch);
    }

    internal Vector3 Position => Transform.Position;
}
