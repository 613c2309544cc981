/*
 * Makes mono sine clips whose level and length are known, and measures sample blocks by root mean
 * square and by peak, so that audio tests can compare loudness as numbers.
 */
namespace Engine.Tests.Audio;

/// <summary>Plain test clips: a steady sine of a set loudness and length.</summary>
internal static class ToneClips
{
    public static AudioClip Sine(string name, float seconds, float amplitude = 0.5f, float hertz = 440f)
    {
        var samples = new float[(int)(seconds * AudioMixer.SampleRate)];
        for (var i = 0; i < samples.Length; i++)
            samples[i] = amplitude * MathF.Sin(2f * MathF.PI * hertz * i / AudioMixer.SampleRate);
        return AudioClip.Create(name, 1, samples);
    }

    public static float Rms(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        // An empty block counts as silence; without the check, 0 / 0 would give NaN.
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return peak;
    }
}
