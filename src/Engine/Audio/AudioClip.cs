namespace Engine.Audio;

/// <summary>
/// A sound held in memory as interleaved float samples (mono or stereo) at the mixer's rate.
/// Clips are shared between the objects that play them and never change after they are made.
/// </summary>
public sealed class AudioClip : ISharedAsset
{
    private AudioClip(string name, int channels, float[] samples)
    {
        Name = name;
        Channels = channels;
        Samples = samples;
    }

    /// <summary>The name sources and one-shot plays look the clip up by.</summary>
    public string Name { get; }

    /// <summary>1 (mono, placed in the stereo field by its source) or 2 (stereo, played as it is).</summary>
    public int Channels { get; }

    /// <summary>Interleaved samples in -1..1 at <see cref="AudioMixer.SampleRate"/>.</summary>
    internal float[] Samples { get; }

    /// <summary>Sample frames (one value per channel each).</summary>
    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds at the mixer's rate.</summary>
    public float Length => FrameCount / (float)AudioMixer.SampleRate;

    /// <summary>Makes a clip from samples already at <see cref="AudioMixer.SampleRate"/>; the array is copied.</summary>
    public static AudioClip Create(string name, int channels, ReadOnlySpan<float> samples)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (samples.Length == 0 || samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}' needs a whole, non-zero number of {channels}-channel frames.", nameof(samples));
        var copy = samples.ToArray();
        foreach (var s in copy)
            if (!float.IsFinite(s)) throw new ArgumentException($"Clip '{name}' holds a sample that is not a finite number.", nameof(samples));
        return new AudioClip(name, channels, copy);
    }
}
