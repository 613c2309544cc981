namespace Engine.Audio;

/// <summary>
/// Keeps the stereo mix under a ceiling: the gain drops at once to hold a peak under the
/// ceiling and recovers smoothly, so twenty coins at once get quieter instead of clipping.
/// </summary>
internal sealed class PeakLimiter
{
    private readonly float _ceiling;
    private readonly float _release;
    private float _gain = 1f;

    /// <param name="ceiling">The largest magnitude a sample leaves with.</param>
    /// <param name="releaseSeconds">How long the gain takes to recover most of the way.</param>
    /// <param name="sampleRate">Frames per second of the mix.</param>
    public PeakLimiter(float ceiling, float releaseSeconds, int sampleRate)
    {
        _ceiling = ceiling;
        _release = 1f - MathF.Exp(-1f / (releaseSeconds * sampleRate));
    }

    /// <summary>The gain applied to the last frame (1 when nothing was limited).</summary>
    public float CurrentGain => _gain;

    /// <summary>Limits interleaved stereo samples in place.</summary>
    public void Process(Span<float> stereo)
    {
        var gain = _gain;
        for (var i = 0; i + 1 < stereo.Length; i += 2)
        {
            var peak = MathF.Max(MathF.Abs(stereo[i]), MathF.Abs(stereo[i + 1]));
            gain += (1f - gain) * _release;
            if (peak * gain > _ceiling) gain = _ceiling / peak;
            stereo[i] *= gain;
            stereo[i + 1] *= gain;
        }
        _gain = gain;
    }
}
