namespace Engine.Audio;

/// <summary>
/// A headless output that really mixes each frame's stretch of sound and keeps it, so tests can
/// hear what the game played (energy per frame, peaks, silence).
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    private readonly float[] _samples;
    private double _carry;

    /// <param name="capacitySeconds">How much sound to keep; later frames are mixed and dropped.</param>
    public RecordingAudioOutput(float capacitySeconds)
    {
        if (!(capacitySeconds > 0f)) throw new ArgumentOutOfRangeException(nameof(capacitySeconds), "Record at least some time.");
        _samples = new float[(int)(capacitySeconds * AudioMixer.SampleRate) * 2];
    }

    public string Name => "recording";

    /// <summary>Interleaved stereo samples recorded so far.</summary>
    public ReadOnlySpan<float> Samples => _samples.AsSpan(0, RecordedSamples);

    /// <summary>Samples (not frames) recorded so far.</summary>
    public int RecordedSamples { get; private set; }

    /// <summary>Where each engine frame's sound starts in <see cref="Samples"/>, frame by frame.</summary>
    public int FrameStart(int frameIndex) => frameIndex < _frameStarts.Count ? _frameStarts[frameIndex] : RecordedSamples;

    private readonly List<int> _frameStarts = new(4096);

    public void OnFrame(AudioMixer mixer, float unscaledDeltaTime)
    {
        var frames = AudioFrames.Take(ref _carry, unscaledDeltaTime);
        _frameStarts.Add(RecordedSamples);
        var room = Math.Min(frames * 2, _samples.Length - RecordedSamples);
        if (room > 0)
        {
            mixer.Read(_samples.AsSpan(RecordedSamples, room));
            RecordedSamples += room;
            frames -= room / 2;
        }
        mixer.Advance(frames);
    }

    /// <summary>Root-mean-square level of the samples in [start, end).</summary>
    public float Rms(int start, int end)
    {
        end = Math.Min(end, RecordedSamples);
        if (end <= start) return 0f;
        double sum = 0;
        for (var i = start; i < end; i++) sum += _samples[i] * (double)_samples[i];
        return (float)Math.Sqrt(sum / (end - start));
    }

    /// <summary>The largest magnitude recorded.</summary>
    public float Peak
    {
        get
        {
            var peak = 0f;
            foreach (var s in Samples) peak = MathF.Max(peak, MathF.Abs(s));
            return peak;
        }
    }

    public void Dispose()
    {
    }
}
