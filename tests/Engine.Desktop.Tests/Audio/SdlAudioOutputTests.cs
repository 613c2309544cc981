/*
 * Plays a short tone through the real mixer and SDL output, with SDL's disk driver writing the
 * sound to a temporary file. The file is then read back as raw interleaved stereo floats and
 * judged by loudness: the tone at the start, exact silence later. ReadFloats and Rms do the
 * reading and measuring.
 */
using System.Diagnostics;
using static SDL.SDL3;

namespace Engine.Desktop.Tests.Audio;

/// <summary>The real SDL output on SDL's file-writing driver: what the mixer plays lands in the file.</summary>
public sealed class SdlAudioOutputTests
{
    [Fact]
    public void The_mix_reaches_the_audio_device_and_ends_in_silence()
    {
        var file = Path.Combine(Path.GetTempPath(), $"nursery-audio-{Guid.NewGuid():N}.raw");
        // Both hints must be set before the output opens, because SDL picks its driver and file at
        // that point.
        SDL_SetHint(SDL_HINT_AUDIO_DRIVER, "disk");
        SDL_SetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE, file);
        try
        {
            var mixer = new AudioMixer();
            var output = SdlAudioOutput.TryOpen(mixer, out var problem);
            Assert.True(output is not null, problem);
            // The name confirms that the disk driver was really chosen, not a sound card.
            Assert.Equal("SDL disk", output!.Name);
            // One channel of 0.2 seconds: a 440 Hz sine with amplitude 0.5.
            var tone = new float[AudioMixer.SampleRate / 5];
            for (var i = 0; i < tone.Length; i++) tone[i] = 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / AudioMixer.SampleRate);
            mixer.Play(AudioClip.Create("tone", 1, tone));
            // The disk driver writes in real time; wait for 0.6 s of sound to be written.
            var wanted = (long)(0.6 * AudioMixer.SampleRate * 2 * sizeof(float));
            var clock = Stopwatch.StartNew();
            while (new FileInfo(file).Length < wanted && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
            // Closing the output ends the writing before the file is read.
            output.Dispose();

            var samples = ReadFloats(file);
            Assert.True(samples.Length * sizeof(float) >= wanted, $"only {samples.Length} samples written");
            // The first 0.2 seconds, times two for stereo. A sine of amplitude 0.5 has an RMS of
            // 0.5 / √2 ≈ 0.354. The lower bound of 0.3 still passes if about 0.05 seconds of
            // silence come first.
            var toneWindow = samples.AsSpan(0, AudioMixer.SampleRate / 5 * 2);
            // Starts at 0.5 seconds, well after the tone. The length check guarantees at least 0.1
            // seconds here, so Rms does not get an empty span and its 0 is real silence.
            var tail = samples.AsSpan(AudioMixer.SampleRate / 2 * 2);
            Assert.InRange(Rms(toneWindow), 0.3f, 0.4f);
            Assert.Equal(0f, Rms(tail));
        }
        finally
        {
            // Hints apply to the whole process and would redirect audio opened by later tests.
            SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
            SDL_ResetHint(SDL_HINT_AUDIO_DISK_OUTPUT_FILE);
            File.Delete(file);
        }
    }

    private static float[] ReadFloats(string file)
    {
        var bytes = File.ReadAllBytes(file);
        // Integer division drops a partly written float at the end; BlockCopy then counts in
        // bytes, not elements.
        var floats = new float[bytes.Length / sizeof(float)];
        Buffer.BlockCopy(bytes, 0, floats, 0, floats.Length * sizeof(float));
        return floats;
    }

    private static float Rms(ReadOnlySpan<float> samples)
    {
        // Sums in double, so that many small squares do not lose precision. An empty span gives 0
        // instead of the NaN of 0 / 0.
        double sum = 0;
        foreach (var s in samples) sum += s * (double)s;
        return samples.Length == 0 ? 0f : (float)Math.Sqrt(sum / samples.Length);
    }
}
