/*
 * Checks how sounds fade and pan around the listener, when sources start and stop, and that mixing
 * allocates nothing. The falloff and pan tests call Audio.Place directly once a scene holds a
 * listener; the others let sources play through whole frames, with a recording output set before
 * the scene loads where the sound itself is examined. The class joins the collection that does not
 * run in parallel because one test counts allocated bytes.
 */
using System.Numerics;

namespace Engine.Tests.Audio;

/// <summary>Sources and the listener in a running scene, heard through the recording output.</summary>
[Collection(AllocationMeasurements.Name)]
public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no sound or scene carries
    /// over. The 1/60 s frame is the base for the frame counts below.
    /// </summary>
    private readonly EngineHost _host = new(new EngineHostOptions { FrameTime = 1f / 60f });

    public void Dispose() => _host.Dispose();

    private AudioSystem Audio => _host.Runtime.GetSubsystem<AudioSystem>();

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(10f, 1f, 0f)]
    [InlineData(35f, 0.5f, 0f)]
    [InlineData(60f, 0f, 0f)]
    [InlineData(80f, 0f, 0f)]
    public void Falloff_runs_from_full_inside_the_minimum_to_silence_at_the_maximum(float distance, float gain, float pan)
    {
        _host.LoadScene("T", _ => new GameObject("Ears").AddComponent<AudioListener>());
        // Between 10 and 60 the gain falls in a straight line: at 35 it is (60 - 35) / (60 - 10) =
        // 0.5, and at 80 it stays at 0 instead of going negative. The sound lies straight ahead on
        // z, hence no pan.
        Audio.Place(new Vector3(0, 0, distance), 1f, 10f, 60f, out var g, out var p);
        Assert.Equal(gain, g, 1e-4f);
        Assert.Equal(pan, p, 1e-4f);
        // Flat sounds ignore the distance.
        Audio.Place(new Vector3(0, 0, distance), 0f, 10f, 60f, out g, out _);
        Assert.Equal(1f, g);
    }

    [Fact]
    public void A_sound_to_the_listeners_right_pans_right_and_follows_a_turn()
    {
        Transform ears = null!;
        _host.LoadScene("T", _ => ears = new GameObject("Ears").AddComponent<AudioListener>().Transform);
        Audio.Place(new Vector3(5, 0, 0), 1f, 10f, 60f, out _, out var pan);
        Assert.Equal(1f, pan, 1e-4f);
        // Half a turn about the vertical axis puts the same point on the listener's left, so the
        // pan changes sign.
        ears.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        Audio.Place(new Vector3(5, 0, 0), 1f, 10f, 60f, out _, out pan);
        Assert.Equal(-1f, pan, 1e-4f);
    }

    [Fact]
    public void A_clip_played_by_a_source_is_heard_in_the_frames_after_the_play_and_not_before()
    {
        var recorder = new RecordingAudioOutput(2f);
        Audio.Output = recorder;
        AudioSource source = null!;
        _host.LoadScene("T", _ =>
        {
            new GameObject("Ears").AddComponent<AudioListener>();
            source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.Clip = ToneClips.Sine("beep", 0.1f);
        });
        // These are frames 0 to 9, so the first frame after Play is number 10.
        _host.Step(10);
        Assert.Equal(0f, recorder.Rms(0, recorder.RecordedSamples));
        source.Play();
        _host.Step(1);
        Assert.True(recorder.Rms(recorder.FrameStart(10), recorder.RecordedSamples) > 0.2f);
        _host.Step(20);
        // The 0.1 s tone lasts about 6 frames from frame 10, so it is over well before frame 20.
        Assert.Equal(0f, recorder.Rms(recorder.FrameStart(20), recorder.RecordedSamples));
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Switching_a_looping_source_off_stops_it_and_switching_it_on_resumes_it()
    {
        AudioSource source = null!;
        _host.LoadScene("T", _ =>
        {
            var go = new GameObject("Hum");
            // The object is inactive before the source is added, so PlayOnAwake cannot act until
            // the clip and loop flag are set.
            go.SetActive(false);
            source = go.AddComponent<AudioSource>();
            source.Clip = ToneClips.Sine("hum", 0.2f);
            source.Loop = true;
            source.PlayOnAwake = true;
        });
        _host.Step(1);
        Assert.False(source.IsPlaying);
        source.GameObject.SetActive(true);
        // 30 frames are 0.5 s, longer than the 0.2 s clip, so a source still playing must have
        // looped.
        _host.Step(30);
        Assert.True(source.IsPlaying);
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        source.GameObject.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Thirty_playing_voices_mix_with_no_allocation_per_frame()
    {
        Audio.Output = new RecordingAudioOutput(4f);
        var sources = new List<AudioSource>();
        _host.LoadScene("T", _ =>
        {
            new GameObject("Ears").AddComponent<AudioListener>();
            for (var i = 0; i < 30; i++)
            {
                var s = new GameObject("S" + i).AddComponent<AudioSource>();
                s.Transform.Position = new Vector3(i - 15, 0, 5);
                s.Clip = ToneClips.Sine("loop" + i, 0.25f, 0.05f, 200f + 20f * i);
                s.Loop = true;
                sources.Add(s);
            }
        });
        foreach (var s in sources) s.Play();
        // Warm-up: what is allocated once, at the start of playing, must be over before counting
        // begins.
        _host.Step(30);
        Assert.Equal(30, Audio.Mixer.PlayingCount);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // 120 frames are 2 s, so the 0.25 s clips wrap around about 8 times inside the measured
        // stretch.
        _host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
