namespace Game.Sound;

/// <summary>
/// Small building blocks for sounds made in code: tones, noise, envelopes and a one-pole filter,
/// all written into float buffers at the mixer's rate. Noise comes from its own seeded source so
/// making sounds never moves the game's shared random numbers.
/// </summary>
public static class SynthUtility
{
    public const int Rate = AudioMixer.SampleRate;

    /// <summary>A buffer for <paramref name="seconds"/> of mono sound.</summary>
    public static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Rate))];

    /// <summary>
    /// Adds a tone gliding from <paramref name="fromHz"/> to <paramref name="toHz"/>, shaped by a
    /// quick attack and an exponential decay. <paramref name="harmonics"/> adds softer overtones.
    /// </summary>
    public static void AddTone(float[] buffer, float start, float length, float fromHz, float toHz, float level,
        float attack = 0.005f, float decay = 4f, int harmonics = 1, float vibratoHz = 0f, float vibratoDepth = 0f)
    {
        var first = (int)(start * Rate);
        var count = Math.Min((int)(length * Rate), buffer.Length - first);
        var phase = 0.0;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var u = t / length;
            var hz = fromHz + (toHz - fromHz) * u;
            if (vibratoHz > 0f) hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += hz / Rate;
            var sample = 0f;
            for (var h = 1; h <= harmonics; h++) sample += MathF.Sin((float)(2.0 * Math.PI * phase * h)) / (h * h);
            buffer[first + i] += level * sample * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>Adds noise through a low-pass whose corner glides between two frequencies.</summary>
    public static void AddNoise(float[] buffer, float start, float length, float fromHz, float toHz, float level,
        float attack = 0.01f, float decay = 3f, uint seed = 1)
    {
        var first = (int)(start * Rate);
        var count = Math.Min((int)(length * Rate), buffer.Length - first);
        var state = seed == 0 ? 1u : seed;
        var low = 0f;
        for (var i = 0; i < count; i++)
        {
            var t = i / (float)Rate;
            var hz = fromHz + (toHz - fromHz) * (t / length);
            var k = 1f - MathF.Exp(-2f * MathF.PI * hz / Rate);
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            var white = state / (float)uint.MaxValue * 2f - 1f;
            low += (white - low) * k;
            buffer[first + i] += level * low * Envelope(t, length, attack, decay);
        }
    }

    /// <summary>Rises over <paramref name="attack"/>, then falls by e^-decay per second to a fade at the end.</summary>
    public static float Envelope(float t, float length, float attack, float decay)
    {
        var rise = attack > 0f ? MathF.Min(1f, t / attack) : 1f;
        var fall = MathF.Exp(-decay * t);
        // The last 10 ms fade to zero so no sound ends on a click.
        var tail = MathF.Min(1f, (length - t) / 0.01f);
        return rise * fall * MathF.Max(0f, tail);
    }

    /// <summary>A gentle one-pole low-pass over the whole buffer, to take the edge off bright sounds.</summary>
    public static void Soften(float[] buffer, float cornerHz)
    {
        var k = 1f - MathF.Exp(-2f * MathF.PI * cornerHz / Rate);
        var y = 0f;
        for (var i = 0; i < buffer.Length; i++)
        {
            y += (buffer[i] - y) * k;
            buffer[i] = y;
        }
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        var max = 0f;
        foreach (var s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max <= 0f) return;
        var scale = peak / max;
        for (var i = 0; i < buffer.Length; i++) buffer[i] *= scale;
    }

    /// <summary>The frequency of a note <paramref name="semitones"/> above (or below) A4.</summary>
    public static float Note(int semitones) => 440f * MathF.Pow(2f, semitones / 12f);
}
