using Game.Tests.Support;

namespace Game.Tests.Sound;

/// <summary>The mix as the player's settings leave it by default, recorded from a headless run of the daycare.</summary>
public sealed class MixLevelTests
{
    private const float LimiterCeiling = 0.89f;

    private static float Decibels(double amplitude) => (float)(20.0 * Math.Log10(Math.Max(1e-9, amplitude)));

    private static (EngineHost Host, RecordingAudioOutput Recorder) Start(float seconds, float? effectsVolume = null)
    {
        var host = GameHost.Start();
        var recorder = new RecordingAudioOutput(seconds);
        host.Runtime.GetSubsystem<AudioSystem>().Output = recorder;
        if (effectsVolume is { } volume) PreferenceStore.SetFloat(GameSettings.EffectsVolumeKey, volume);
        host.LoadScene("Main");
        GameHost.Started(host);
        return (host, recorder);
    }

    [Fact]
    public void The_music_alone_plays_near_minus_24_dBFS_RMS_with_room_above_it()
    {
        var (host, recorder) = Start(21f, effectsVolume: 0f);
        using var _ = host;
        // One whole loop of the music: eight bars at 96 beats a minute.
        host.StepSeconds(20.5f);
        var samples = recorder.Samples[(AudioMixer.SampleRate * 2 / 2)..];
        double sum = 0;
        var peak = 0f;
        foreach (var s in samples)
        {
            sum += s * s;
            peak = MathF.Max(peak, MathF.Abs(s));
        }
        var rms = Decibels(Math.Sqrt(sum / samples.Length));
        Assert.InRange(rms, -25.5f, -22.5f);
        // Peaks leave room for effects on top: -6 dBFS of effects plus this stays under the limiter.
        Assert.True(peak < LimiterCeiling - 0.5f, $"music peaks at {peak:0.000}");
    }

    [Fact]
    public void A_minute_of_the_bots_play_has_effects_peaking_near_minus_6_dBFS_and_never_reaches_the_limiter()
    {
        // The effects alone first (music off), then the whole mix of the same minute.
        Assert.InRange(Decibels(PlayAMinute(musicVolume: 0f).Peak), -8f, -4.5f);
        var (peak, lowestGain) = PlayAMinute(musicVolume: null);
        Assert.Equal(1f, lowestGain);
        Assert.True(peak < LimiterCeiling, $"the mix peaked at {peak:0.000}");
    }

    private static (float Peak, float LowestGain) PlayAMinute(float? musicVolume)
    {
        var host = GameHost.Start();
        using var _ = host;
        var recorder = new RecordingAudioOutput(62f);
        host.Runtime.GetSubsystem<AudioSystem>().Output = recorder;
        if (musicVolume is { } volume) PreferenceStore.SetFloat(GameSettings.MusicVolumeKey, volume);
        host.LoadScene("Main");
        GameHost.Started(host);
        var mixer = host.Runtime.GetSubsystem<AudioSystem>().Mixer;
        var bot = AutoplayBot.Create();
        var lowestGain = 1f;
        for (var frame = 0; frame < 60 * 60; frame++)
        {
            host.Step();
            lowestGain = MathF.Min(lowestGain, mixer.LimiterGain);
        }
        Assert.True(GameSequenceManager.Instance!.CurrentStep > 1, "the bot paid no slot in a minute");
        EngineObject.Destroy(bot.GameObject);
        var peak = 0f;
        foreach (var s in recorder.Samples) peak = MathF.Max(peak, MathF.Abs(s));
        return (peak, lowestGain);
    }
}
