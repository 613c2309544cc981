using NAudio.Wave;

namespace Engine.Audio;

/// <summary>
/// One playing clip, read by the mixer on the audio thread. The main thread sets the targets
/// (volume, pan, pitch) under the mixer's lock; the voice glides to them over a block so
/// changes never click. A paused group holds its voices where they are.
/// </summary>
internal sealed class AudioVoice : ISampleProvider
{

    private readonly AudioMixer _mixer;
    private AudioClip? _clip;
    private double _position;
    private float _gain;
    private float _panLeft = 1f, _panRight = 1f;
    private bool _fresh;
    private bool _stopRequested;

    public AudioVoice(AudioMixer mixer, int index)
    {
        _mixer = mixer;
        Index = index;
    }

    public WaveFormat WaveFormat => _mixer.WaveFormat;

    public int Index { get; }

    /// <summary>Bumped at every start so stale handles do nothing.</summary>
    public int Generation { get; private set; }

    /// <summary>True from start until the clip ends or is stopped and the mixer has dropped it.</summary>
    public bool IsPlaying { get; private set; }

    public AudioGroup Group { get; private set; }

    public float TargetVolume;
    public float TargetPan;
    public float Pitch;
    public bool Loop;

    public void Start(AudioClip clip, float volume, float pitch, float pan, bool loop, AudioGroup group)
    {
        _clip = clip;
        _position = 0;
        _fresh = true;
        _stopRequested = false;
        Group = group;
        TargetVolume = MathF.Max(0f, volume);
        TargetPan = Math.Clamp(pan, -1f, 1f);
        Pitch = Math.Clamp(pitch, 0.05f, 8f);
        Loop = loop;
        Generation++;
        IsPlaying = true;
    }

    public void RequestStop() => _stopRequested = true;

    /// <summary>Moves on without producing samples; a stopped or ended voice is dropped at the next read.</summary>
    public void Skip(int frames)
    {
        if (_clip is null) return;
        _position += Pitch * (double)frames;
        _fresh = false;
        if (Loop) _position %= _clip.FrameCount;
        else if (_position >= _clip.FrameCount) _stopRequested = true;
    }

    public int Read(Span<float> buffer)
    {
        var clip = _clip;
        if (clip is null || _stopRequested)
        {
            IsPlaying = false;
            return 0;
        }
        if (_mixer.IsGroupPaused(Group))
        {
            buffer.Clear();
            return buffer.Length;
        }
        var frames = buffer.Length / 2;
        var groupGain = _mixer.GroupGain(Group);
        var targetGain = groupGain * TargetVolume;
        EqualPower(TargetPan, out var targetLeft, out var targetRight);
        if (_fresh)
        {
            // A new voice starts at its level; the clip's own attack shapes its onset.
            _gain = targetGain;
            _panLeft = targetLeft;
            _panRight = targetRight;
            _fresh = false;
        }
        float gain = _gain, left = _panLeft, right = _panRight;
        var step = 1f / Math.Max(1, frames);
        var dGain = (targetGain - gain) * step;
        var dLeft = (targetLeft - left) * step;
        var dRight = (targetRight - right) * step;

        var samples = clip.Samples;
        var channels = clip.Channels;
        var count = clip.FrameCount;
        var pitch = (double)Pitch;
        var loop = Loop;
        var pos = _position;
        var written = 0;
        for (; written < frames; written++)
        {
            if (pos >= count)
            {
                if (!loop || count == 0) break;
                pos -= count;
            }
            var i = (int)pos;
            var t = (float)(pos - i);
            var next = i + 1 < count ? i + 1 : (loop ? 0 : i);
            float l, r;
            if (channels == 1)
            {
                var s = samples[i] + (samples[next] - samples[i]) * t;
                l = s * left;
                r = s * right;
            }
            else
            {
                l = samples[2 * i] + (samples[2 * next] - samples[2 * i]) * t;
                r = samples[2 * i + 1] + (samples[2 * next + 1] - samples[2 * i + 1]) * t;
                l *= left;
                r *= right;
            }
            buffer[2 * written] = l * gain;
            buffer[2 * written + 1] = r * gain;
            gain += dGain;
            left += dLeft;
            right += dRight;
            pos += pitch;
        }
        _position = pos;
        _gain = targetGain;
        _panLeft = targetLeft;
        _panRight = targetRight;
        if (written < frames)
        {
            // The mixer drops a source that returns a short read.
            IsPlaying = false;
            return 2 * written;
        }
        return buffer.Length;
    }

    /// <summary>Equal-power stereo placement: centre gives 1 on both sides, so a centred mono clip keeps its level.</summary>
    private static void EqualPower(float pan, out float left, out float right)
    {
        var angle = (pan + 1f) * MathF.PI / 4f;
        left = MathF.Cos(angle) * MathF.Sqrt(2f);
        right = MathF.Sin(angle) * MathF.Sqrt(2f);
        left = MathF.Min(left, 1f);
        right = MathF.Min(right, 1f);
    }
}
