using static Game.Sound.SynthUtility;

namespace Game.Sound;

/// <summary>
/// Makes the game's sounds in code, once per process: soft tones and filtered noise, nothing
/// harsh, each normalised to a level that leaves room for many at once.
/// </summary>
public static class GameSoundLibrary
{
    private static readonly Lazy<AudioClip[]> s_clips = new(BuildAll, LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>
    /// Starts making the clips on a worker thread, so the first scene that plays one finds them made
    /// instead of waiting for them at load (they take a good part of a second's CPU).
    /// </summary>
    public static Task Prepare() => Task.Run(() => s_clips.Value);

    /// <summary>Every clip, indexed by <see cref="GameSound"/>.</summary>
    public static IReadOnlyList<AudioClip> Clips => s_clips.Value;

    /// <summary>The clip of one sound.</summary>
    public static AudioClip Get(GameSound sound) => s_clips.Value[(int)sound];

    /// <summary>The name a clip is registered under, for scene data ("Sound.Coin").</summary>
    public static string ClipName(GameSound sound) => "Sound." + sound;

    private static AudioClip[] BuildAll()
    {
        var sounds = Enum.GetValues<GameSound>();
        var clips = new AudioClip[sounds.Length];
        foreach (var sound in sounds) clips[(int)sound] = AudioClip.Create(ClipName(sound), 1, Build(sound));
        return clips;
    }

    private static float[] Build(GameSound sound) => sound switch
    {
        GameSound.ItemPop => ItemPop(),
        GameSound.Coin => Coin(),
        GameSound.Cry => Cry(),
        GameSound.Giggle => Giggle(),
        GameSound.PaymentTick => PaymentTick(),
        GameSound.BuildingPop => BuildingPop(),
        GameSound.DoorOpen => DoorOpen(),
        GameSound.MowerHum => MowerHum(),
        GameSound.PopupWhoosh => PopupWhoosh(),
        GameSound.UiClick => UiClick(),
        GameSound.LevelUp => LevelUp(),
        GameSound.Music => Music(),
        _ => throw new ArgumentOutOfRangeException(nameof(sound), sound, "No recipe for this sound."),
    };

    private static float[] ItemPop()
    {
        var b = Buffer(0.12f);
        AddTone(b, 0f, 0.12f, 420f, 880f, 1f, attack: 0.003f, decay: 30f, harmonics: 2);
        Normalize(b, 0.45f);
        return b;
    }

    private static float[] Coin()
    {
        // A two-note chime (B5 then E6), bright but rounded.
        var b = Buffer(0.35f);
        AddTone(b, 0f, 0.35f, Note(14), Note(14), 0.6f, attack: 0.002f, decay: 14f, harmonics: 3);
        AddTone(b, 0.06f, 0.29f, Note(19), Note(19), 0.8f, attack: 0.002f, decay: 10f, harmonics: 3);
        Soften(b, 7000f);
        Normalize(b, 0.4f);
        return b;
    }

    private static float[] Cry()
    {
        // "Waah": a voiced tone rising then falling, with a wobble, softened to a vowel.
        var b = Buffer(0.9f);
        AddTone(b, 0f, 0.45f, 380f, 520f, 1f, attack: 0.06f, decay: 0.8f, harmonics: 6, vibratoHz: 7f, vibratoDepth: 0.03f);
        AddTone(b, 0.4f, 0.5f, 520f, 330f, 0.9f, attack: 0.03f, decay: 2.5f, harmonics: 6, vibratoHz: 7f, vibratoDepth: 0.04f);
        Soften(b, 1800f);
        Normalize(b, 0.35f);
        return b;
    }

    private static float[] Giggle()
    {
        var b = Buffer(0.6f);
        float[] pitches = [620f, 700f, 660f, 760f];
        for (var i = 0; i < pitches.Length; i++)
            AddTone(b, i * 0.13f, 0.1f, pitches[i], pitches[i] * 1.15f, 1f, attack: 0.008f, decay: 18f, harmonics: 4);
        Soften(b, 3000f);
        Normalize(b, 0.35f);
        return b;
    }

    private static float[] PaymentTick()
    {
        var b = Buffer(0.05f);
        AddTone(b, 0f, 0.05f, 2200f, 2000f, 1f, attack: 0.001f, decay: 90f);
        Normalize(b, 0.25f);
        return b;
    }

    private static float[] BuildingPop()
    {
        var b = Buffer(0.5f);
        AddTone(b, 0f, 0.35f, 260f, 90f, 1f, attack: 0.004f, decay: 9f, harmonics: 2);
        AddNoise(b, 0f, 0.45f, 2500f, 400f, 0.6f, attack: 0.005f, decay: 8f, seed: 7);
        AddTone(b, 0.08f, 0.35f, Note(15), Note(15), 0.35f, attack: 0.003f, decay: 9f, harmonics: 2);
        Normalize(b, 0.5f);
        return b;
    }

    private static float[] DoorOpen()
    {
        var b = Buffer(0.6f);
        AddNoise(b, 0f, 0.55f, 300f, 1400f, 1f, attack: 0.12f, decay: 4f, seed: 11);
        AddTone(b, 0.42f, 0.15f, 140f, 110f, 0.5f, attack: 0.004f, decay: 25f);
        Normalize(b, 0.35f);
        return b;
    }

    private static float[] MowerHum()
    {
        // One second of a steady buzz: whole cycles of every partial, so the loop has no seam.
        var b = Buffer(1f);
        for (var i = 0; i < b.Length; i++)
        {
            var t = i / (float)Rate;
            var s = 0f;
            for (var h = 1; h <= 6; h++) s += MathF.Sin(2f * MathF.PI * 90f * h * t) / h;
            s *= 1f + 0.15f * MathF.Sin(2f * MathF.PI * 6f * t);
            b[i] = s;
        }
        Soften(b, 900f);
        // The filter's start-up differs from its steady state; overwrite the first samples with the
        // last cycle's continuation by blending into the loop point.
        var blend = Rate / 90;
        for (var i = 0; i < blend; i++)
        {
            var w = i / (float)blend;
            b[i] = b[i] * w + b[b.Length - blend + i] * (1f - w);
        }
        Normalize(b, 0.22f);
        return b;
    }

    private static float[] PopupWhoosh()
    {
        var b = Buffer(0.4f);
        AddNoise(b, 0f, 0.4f, 500f, 3500f, 1f, attack: 0.15f, decay: 5f, seed: 23);
        Normalize(b, 0.3f);
        return b;
    }

    private static float[] UiClick()
    {
        var b = Buffer(0.04f);
        AddTone(b, 0f, 0.04f, 1300f, 900f, 1f, attack: 0.001f, decay: 80f, harmonics: 2);
        Normalize(b, 0.3f);
        return b;
    }

    private static float[] LevelUp()
    {
        var b = Buffer(1.2f);
        int[] notes = [3, 7, 10, 15];
        for (var i = 0; i < notes.Length; i++)
        {
            var last = i == notes.Length - 1;
            AddTone(b, i * 0.12f, last ? 0.8f : 0.3f, Note(notes[i]), Note(notes[i]), last ? 1f : 0.8f,
                attack: 0.005f, decay: last ? 2.5f : 7f, harmonics: 3);
        }
        // A soft chord under the last note.
        foreach (var n in new[] { -9, -5, -2 })
            AddTone(b, 0.36f, 0.8f, Note(n), Note(n), 0.35f, attack: 0.05f, decay: 2.5f, harmonics: 2);
        Soften(b, 6000f);
        Normalize(b, 0.5f);
        return b;
    }

    private static float[] Music()
    {
        // Eight bars at 96 beats a minute: C, Am, F, G (two bars each) as a soft pad, a walking
        // bass and a pentatonic bell melody. Sound running past the end folds back onto the start,
        // so the loop is seamless.
        const float beat = 60f / 96f;
        const int bars = 8;
        var length = bars * 4 * beat;
        var b = Buffer(length + 2f);
        int[][] chords = [[-9, -5, -2], [-12, -9, -5], [-16, -12, -9], [-14, -10, -7]];
        int[] roots = [-21, -24, -28, -26];
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = bar / 2;
            var barStart = bar * 4 * beat;
            if (bar % 2 == 0)
                foreach (var n in chords[chord])
                    AddTone(b, barStart, 8 * beat + 0.4f, Note(n), Note(n), 0.16f, attack: 0.35f, decay: 0.25f, harmonics: 2);
            AddTone(b, barStart, 1.8f * beat, Note(roots[chord]), Note(roots[chord]), 0.4f, attack: 0.01f, decay: 2f, harmonics: 3);
            AddTone(b, barStart + 2 * beat, 1.8f * beat, Note(roots[chord] + 7), Note(roots[chord] + 7), 0.3f, attack: 0.01f, decay: 2f, harmonics: 3);
        }
        int[] scale = [3, 5, 7, 10, 12, 15, 17];
        var state = 0x2545F491u;
        for (var eighth = 0; eighth < bars * 8; eighth++)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            if (state % 5 == 0 || eighth % 16 == 15) continue;
            var note = scale[(int)(state >> 8) % scale.Length];
            AddTone(b, eighth * beat / 2f, 0.9f, Note(note), Note(note), 0.22f, attack: 0.004f, decay: 4.5f, harmonics: 3);
        }
        var loop = (int)(length * Rate);
        var music = new float[loop];
        for (var i = 0; i < b.Length; i++) music[i % loop] += b[i];
        Soften(music, 5000f);
        Normalize(music, 0.5f);
        return music;
    }
}
