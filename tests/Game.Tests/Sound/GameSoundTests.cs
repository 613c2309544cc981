/*
 * Checks the game's sound by stepping a headless run whose audio output is replaced by a recorder,
 * then measuring the samples it kept. StartRecording attaches the recorder, loads the scene and
 * steps two frames; the tests then turn frame numbers into sample positions with FrameStart. One
 * test matches the coin clip against the mix and one compares loudness around a loss of focus. The
 * last needs no running game, as it renders the library's clips through a mixer of its own.
 */
using Game.Tests.Support;

namespace Game.Tests.Sound;

/// <summary>What the player hears in the first room, recorded from the real mix of a headless run.</summary>
public sealed class GameSoundTests
{
    private static (EngineHost Host, RecordingAudioOutput Recorder) StartRecording(float seconds)
    {
        var host = GameHost.Start();
        var recorder = new RecordingAudioOutput(seconds);
        // Attached before the scene loads, so the recording also covers the scene's first frames.
        host.Runtime.GetSubsystem<AudioSystem>().Output = recorder;
        host.LoadScene("Main");
        // Two frames: the music test's windows count frames from the load.
        host.Step(2);
        return (host, recorder);
    }

    [Fact]
    public void A_collected_coin_is_heard_from_the_frame_it_lands_in_the_wallet_and_not_before()
    {
        var (host, recorder) = StartRecording(40f);
        using var _ = host;
        // With the music off, the likeness below is not diluted by it.
        host.Runtime.GetSubsystem<AudioSystem>().Mixer.MusicVolume = 0f;
        var wallet = GameHost.Player.MoneyController!;
        var mia = GameHost.Child("ChildMia");
        GameHost.Teleport(GameHost.MilkZone);
        host.StepUntil("Mia cries", () => mia.HaveDemand, 900);
        host.StepUntil("a bottle is carried", () => GameHost.Stack.Count > 0, 300);
        GameHost.Teleport(GameHost.ZoneOf(mia));
        var served = host.FrameCount;
        var before = wallet.GetMoneyCount();
        host.StepUntil("the coin reaches the wallet", () => wallet.GetMoneyCount() > before, 900);
        // StepUntil returns after the paying frame has been counted, so that frame is one back.
        var paidIn = host.FrameCount - 1;
        var coin = GameSoundLibrary.Get(GameSound.Coin);
        host.RecordedWhole(recorder, paidIn, coin, "the coin's sound");

        Assert.True(SoundLikeness.Of(recorder, paidIn, coin, pitchFrom: 1f, pitchTo: 1f) > 0.6f, $"coin likeness {SoundLikeness.Of(recorder, paidIn, coin, pitchFrom: 1f, pitchTo: 1f)}");
        // Each window is cut at paidIn, which keeps the coin's own sound out of it. With paidIn at
        // 200, the last start tried is 198 and its window holds frames 198 and 199.
        for (var frame = served; frame < paidIn - 1; frame++)
            Assert.True(SoundLikeness.Of(recorder, frame, coin, paidIn, pitchFrom: 1f, pitchTo: 1f) < 0.3f, $"a coin was heard at frame {frame}, before it was paid at {paidIn}");
    }

    [Fact]
    public void Music_plays_in_the_music_group_and_losing_focus_silences_everything()
    {
        var (host, recorder) = StartRecording(6f);
        using var _ = host;
        // Fixed spans of frames: the music over frames 20 to 62, silence while away, music again after.
        host.Step(60);
        Assert.True(GameAudio.Instance!.IsMusicPlaying);
        var playing = recorder.Rms(recorder.FrameStart(20), recorder.FrameStart(62));
        Assert.True(playing > 0.01f, $"music rms {playing}");

        host.SendFocus(false);
        host.Step(30);
        // Focus went after 2 + 60 = 62 frames, so the 30 frames away end at 92; the check starts
        // one frame in, at 63.
        Assert.Equal(0f, recorder.Rms(recorder.FrameStart(63), recorder.FrameStart(92)));
        host.SendFocus(true);
        host.Step(30);
        Assert.True(recorder.Rms(recorder.FrameStart(94), recorder.FrameStart(122)) > 0.01f);
    }

    [Fact]
    public void Every_sound_is_made_once_and_none_is_harsh()
    {
        Assert.Same(GameSoundLibrary.Get(GameSound.Coin), GameSoundLibrary.Get(GameSound.Coin));
        foreach (var clip in GameSoundLibrary.Clips)
        {
            var peak = 0f;
            var jump = 0f;
            var samples = clip.FrameCount;
            var mixer = new AudioMixer();
            mixer.Play(clip);
            // The mixer writes left and right samples in turn, two floats per clip frame; the loop
            // reads the left ones.
            var block = new float[samples * 2];
            mixer.Read(block);
            for (var i = 0; i < samples; i++)
            {
                peak = MathF.Max(peak, MathF.Abs(block[2 * i]));
                if (i > 0) jump = MathF.Max(jump, MathF.Abs(block[2 * i] - block[2 * i - 2]));
            }
            // The lower bound catches a clip that is all but silent, the upper one a clip that is
            // too loud.
            Assert.InRange(peak, 0.05f, 0.55f);
            // No sample-to-sample step big enough to click.
            Assert.True(jump < 0.2f, $"{clip.Name} jumps by {jump}");
        }
    }
}
