/*
 * Plays generated tones through an AudioMixer and judges the mixed samples by their loudness or
 * peak. A mixer's time moves only when Mix reads a block from it, so the lengths passed to Mix act
 * as the clock: a voice ends once the blocks read add up to its clip's length. The tests cover
 * volumes, pausing, limiting, pitch, panning and the life of voice handles.
 */
namespace Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private static readonly AudioClip Tone = ToneClips.Sine("tone", 0.5f, 0.4f);

    /// <summary>
    /// Reads the given seconds as interleaved stereo, two floats per frame, which is why the length
    /// is doubled.
    /// </summary>
    private static float[] Mix(AudioMixer mixer, float seconds)
    {
        var block = new float[(int)(seconds * AudioMixer.SampleRate) * 2];
        mixer.Read(block);
        return block;
    }

    [Fact]
    public void A_clip_sounds_until_its_end_and_then_frees_its_voice()
    {
        var mixer = new AudioMixer();
        var handle = mixer.Play(Tone);
        Assert.True(mixer.IsPlaying(handle));
        // A centred mono sine of amplitude 0.4 has an RMS of 0.4 / sqrt 2 on each side.
        Assert.Equal(0.4f / MathF.Sqrt(2f), ToneClips.Rms(Mix(mixer, 0.25f)), 0.01f);
        // The clip lasts 0.5 s and 0.25 s has been read, so this block holds the last 0.25 s and
        // then silence. The block after it must be wholly silent.
        Assert.True(ToneClips.Rms(Mix(mixer, 0.3f)) > 0.1f);
        Assert.Equal(0f, ToneClips.Rms(Mix(mixer, 0.1f)));
        Assert.False(mixer.IsPlaying(handle));
        Assert.Equal(0, mixer.PlayingCount);
    }

    [Theory]
    [InlineData(1f, 1f, 1f, false, AudioGroup.Effects, 1f)]
    [InlineData(0.5f, 1f, 1f, false, AudioGroup.Effects, 0.5f)]
    [InlineData(1f, 0.25f, 1f, false, AudioGroup.Effects, 0.25f)]
    [InlineData(1f, 0f, 1f, false, AudioGroup.Music, 1f)]
    [InlineData(1f, 1f, 0.5f, false, AudioGroup.Music, 0.5f)]
    [InlineData(0.5f, 1f, 0.5f, false, AudioGroup.Music, 0.25f)]
    [InlineData(1f, 1f, 1f, true, AudioGroup.Effects, 0f)]
    [InlineData(1f, 1f, 1f, true, AudioGroup.Music, 0f)]
    public void Master_group_volumes_and_mute_scale_the_mix(float master, float effects, float music, bool muted, AudioGroup group, float expectedShare)
    {
        // Dividing by the loudness of a mixer at its default settings leaves just the volume
        // share, for example 0.5 master times 0.5 music gives 0.25.
        var reference = new AudioMixer();
        reference.Play(Tone, group: group);
        var full = ToneClips.Rms(Mix(reference, 0.2f));

        var mixer = new AudioMixer { MasterVolume = master, EffectsVolume = effects, MusicVolume = music, Muted = muted };
        mixer.Play(Tone, group: group);
        Assert.Equal(expectedShare, ToneClips.Rms(Mix(mixer, 0.2f)) / full, 0.02f);
    }

    [Fact]
    public void Paused_effects_hold_their_place_while_music_plays_on()
    {
        var mixer = new AudioMixer();
        var effect = mixer.Play(Tone);
        var music = mixer.Play(ToneClips.Sine("music", 2f, 0.3f, 220f), group: AudioGroup.Music, loop: true);
        mixer.Stop(music);
        Mix(mixer, 0.2f);

        mixer.EffectsPaused = true;
        // One second is longer than the 0.3 s the effect has left, so an effect that went on
        // counting time while silent would have ended here.
        Assert.Equal(0f, ToneClips.Rms(Mix(mixer, 1f)));
        Assert.True(mixer.IsPlaying(effect));
        var loop = mixer.Play(ToneClips.Sine("music", 2f, 0.3f, 220f), group: AudioGroup.Music, loop: true);
        Assert.True(ToneClips.Rms(Mix(mixer, 0.1f)) > 0.1f);
        mixer.Stop(loop);
        Mix(mixer, 0.01f);

        // Resumed, the effect plays the 0.3 s it had left.
        mixer.EffectsPaused = false;
        // Reads 0.25 s of the remaining 0.3 s; the next 0.1 s passes the end, and the voice is
        // freed.
        Assert.True(ToneClips.Rms(Mix(mixer, 0.25f)) > 0.2f);
        Mix(mixer, 0.1f);
        Assert.False(mixer.IsPlaying(effect));
    }

    [Fact]
    public void Twenty_loud_coins_at_once_never_clip()
    {
        var mixer = new AudioMixer();
        var coin = ToneClips.Sine("coin", 0.3f, 0.9f, 1318f);
        // The pan cycles through -1, 0 and 1. The seven centred coins alone, all in phase, would
        // peak near 7 × 0.9 = 6.3 without limiting.
        for (var i = 0; i < 20; i++) mixer.Play(coin, pan: i % 3 - 1);
        var mix = Mix(mixer, 0.3f);
        Assert.True(ToneClips.Peak(mix) <= 0.8901f, $"peak {ToneClips.Peak(mix)}");
        Assert.True(mixer.LimiterGain < 0.1f);
        // With headroom the limiter leaves the sound alone.
        var quiet = new AudioMixer();
        quiet.Play(coin, volume: 0.5f);
        Assert.Equal(0.45f, ToneClips.Peak(Mix(quiet, 0.1f)), 0.01f);
    }

    [Fact]
    public void Pitch_plays_faster_and_a_full_mixer_drops_and_counts_extra_plays()
    {
        var mixer = new AudioMixer();
        var fast = mixer.Play(Tone, pitch: 2f);
        // At double pitch the 0.5 s tone lasts 0.25 s, so 0.26 s is just past its end.
        Mix(mixer, 0.26f);
        Assert.False(mixer.IsPlaying(fast));

        for (var i = 0; i < AudioMixer.VoiceCount; i++)
            Assert.False(mixer.Play(Tone).IsNone);
        Assert.True(mixer.Play(Tone).IsNone);
        Assert.Equal(1, mixer.DroppedPlays);
        // Handles of ended sounds name nothing, even once their voice plays something else.
        Mix(mixer, 0.6f);
        // The loop above filled the whole mixer, so the voice that once played the fast tone has
        // been used again since, and its old handle must still not match.
        var reused = mixer.Play(Tone);
        Assert.False(mixer.IsPlaying(fast));
        Assert.True(mixer.IsPlaying(reused));
    }

    [Fact]
    public void Panning_moves_a_mono_clip_between_the_sides()
    {
        var mixer = new AudioMixer();
        mixer.Play(Tone, pan: 1f);
        var mix = Mix(mixer, 0.1f);
        double left = 0, right = 0;
        for (var i = 0; i < mix.Length; i += 2)
        {
            left += Math.Abs(mix[i]);
            right += Math.Abs(mix[i + 1]);
        }
        // Even samples are left and odd ones right. The limit is relative to the right side, so it
        // does not depend on the tone's level.
        Assert.True(left < 1e-3 * right);
    }
}
