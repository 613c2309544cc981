namespace Game.Tests.Support;

/// <summary>Finds a clip in a recorded mix: how closely the mix from a frame on follows the clip.</summary>
internal static class SoundLikeness
{
    /// <summary>
    /// The normalised correlation (1 when only that clip sounds there) between the mix from the first
    /// sample of <paramref name="frame"/> (up to <paramref name="endFrame"/>, when given) and the clip,
    /// at the best of a few playback speeds from <paramref name="pitchFrom"/> to <paramref name="pitchTo"/>.
    /// </summary>
    public static float Of(RecordingAudioOutput recorder, int frame, AudioClip clip, int? endFrame = null, float pitchFrom = 1f, float pitchTo = 1.3f)
    {
        var best = 0f;
        for (var pitch = pitchFrom; pitch <= pitchTo + 1e-4f; pitch += 0.005f)
        {
            best = MathF.Max(best, AtPitch(recorder, frame, clip, endFrame, pitch));
            if (pitchFrom == pitchTo) break;
        }
        return best;
    }

    private static float AtPitch(RecordingAudioOutput recorder, int frame, AudioClip clip, int? endFrame, float pitch)
    {
        var start = recorder.FrameStart(frame);
        var mix = recorder.Samples;
        var end = endFrame is { } e ? recorder.FrameStart(e) : mix.Length;
        var length = (int)(clip.FrameCount / pitch);
        var count = Math.Min(length, (end - start) / 2);
        var mixer = new AudioMixer();
        mixer.Play(clip, pitch: pitch);
        var block = new float[length * 2];
        mixer.Read(block);
        double dot = 0, a = 0, b = 0;
        for (var i = 0; i < count; i++)
        {
            var m = mix[start + 2 * i] + mix[start + 2 * i + 1];
            var t = block[2 * i];
            dot += m * t;
            a += m * (double)m;
            b += t * (double)t;
        }
        return a <= 0 || b <= 0 ? 0f : (float)(dot / Math.Sqrt(a * b));
    }
}
