using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A particle effect simulated on the CPU: emission by rate and bursts, lifetime, start speed,
/// size and colour over life, gravity and an emitter shape. Play and stop reach the child effects;
/// when a stopped effect's last particle dies it raises <see cref="Stopped"/> and runs its stop action.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    [Authored] private float _duration = 2f;
    [Authored] private bool _looping = true;
    [Authored] private bool _playOnAwake = true;
    [Authored] private float _startLifetime = 1.2f;
    [Authored] private float _startSpeed = 3f;
    [Authored] private float _startSize = 0.3f;
    [Authored] private float _endSizeFactor = 0.2f;
    [Authored] private Color _startColor = Color.White;
    [Authored] private Color _endColor = new(1, 1, 1, 0);
    [Authored] private float _gravityModifier;
    [Authored] private float _rateOverTime = 10f;
    [Authored] private int _burstCount;
    [Authored] private float _burstTime;
    [Authored] private ParticleShape _shape = ParticleShape.Cone;
    [Authored] private float _shapeRadius = 0.3f;
    [Authored] private float _coneAngle = 25f;
    [Authored] private Vector3 _boxSize = Vector3.One;
    [Authored] private int _maxParticles = 500;
    [Authored] private ParticleStopAction _stopAction;
    [Authored] private ParticleGlyph _glyph;
    [NonSerialized] private Particle[] _particles = [];
    [NonSerialized] private int _count;
    [NonSerialized] private float _time;
    [NonSerialized] private float _emitDebt;
    [NonSerialized] private bool _burstDone;
    [NonSerialized] private bool _playing;
    [NonSerialized] private bool _emitting;
    [NonSerialized] private Random? _random;
    [NonSerialized] internal int WorldIndex = -1;

    /// <summary>Raised once when a stopped effect has no particles left.</summary>
    public event Action<ParticleSystem>? Stopped;

    public float Duration { get => _duration; set => _duration = MathF.Max(0.01f, value); }
    public bool Looping { get => _looping; set => _looping = value; }
    public bool PlayOnAwake { get => _playOnAwake; set => _playOnAwake = value; }
    public float StartLifetime { get => _startLifetime; set => _startLifetime = MathF.Max(0.001f, value); }
    public float StartSpeed { get => _startSpeed; set => _startSpeed = value; }
    public float StartSize { get => _startSize; set => _startSize = value; }
    /// <summary>Size at death as a share of the start size.</summary>
    public float EndSizeFactor { get => _endSizeFactor; set => _endSizeFactor = value; }
    public Color StartColor { get => _startColor; set => _startColor = value; }
    public Color EndColor { get => _endColor; set => _endColor = value; }
    /// <summary>How much of gravity (9.81 down) pulls the particles.</summary>
    public float GravityModifier { get => _gravityModifier; set => _gravityModifier = value; }
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get => _rateOverTime; set => _rateOverTime = MathF.Max(0f, value); }
    /// <summary>Particles emitted at once at <see cref="BurstTime"/> of each cycle.</summary>
    public int BurstCount { get => _burstCount; set => _burstCount = Math.Max(0, value); }
    public float BurstTime { get => _burstTime; set => _burstTime = MathF.Max(0f, value); }
    public ParticleShape Shape { get => _shape; set => _shape = value; }
    public float ShapeRadius { get => _shapeRadius; set => _shapeRadius = MathF.Max(0f, value); }
    public float ConeAngle { get => _coneAngle; set => _coneAngle = Math.Clamp(value, 0f, 90f); }
    public Vector3 BoxSize { get => _boxSize; set => _boxSize = value; }
    public int MaxParticles { get => _maxParticles; set => _maxParticles = Math.Max(1, value); }
    public ParticleStopAction StopAction { get => _stopAction; set => _stopAction = value; }
    /// <summary>The outline the particles are drawn with.</summary>
    public ParticleGlyph Glyph { get => _glyph; set => _glyph = value; }

    /// <summary>Emitting, or stopped with particles still alive.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public int ParticleCount => _count;

    /// <summary>The live particles (world space).</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds into the current cycle.</summary>
    public float Time => _time;

    /// <summary>The colour at a point of a particle's life (0 born, 1 gone).</summary>
    public Color ColorAt(float normalizedAge) => Color.Lerp(_startColor, _endColor, normalizedAge);

    /// <summary>A particle's size now, shrunk or grown over its life by the end size factor.</summary>
    public float SizeAt(in Particle p) => p.Size * (1f + (_endSizeFactor - 1f) * p.NormalizedAge);

    /// <summary>Starts emitting from the beginning, with the child systems unless told not to; a playing system goes on.</summary>
    public void Play(bool withChildren = true)
    {
        ForEach(withChildren, static ps =>
        {
            if (ps._emitting) return;
            ps._playing = true;
            ps._emitting = true;
            ps._time = 0;
            ps._emitDebt = 0;
            ps._burstDone = false;
        });
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        ForEach(withChildren, ps =>
        {
            ps._emitting = false;
            if (clear) ps._count = 0;
            ps.CheckFinished();
        });
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear(bool withChildren = true) => ForEach(withChildren, static ps => ps._count = 0);

    /// <summary>Emits <paramref name="count"/> particles now.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++) Spawn();
    }

    /// <summary>Advances the effect by <paramref name="dt"/> seconds (the frame loop does this).</summary>
    public void Simulate(float dt)
    {
        if (!_playing || dt <= 0) return;
        var gravity = new Vector3(0, -9.81f * _gravityModifier, 0);
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
        if (_emitting)
        {
            var start = _time;
            _time += dt;
            if (!_burstDone && _burstCount > 0 && _time >= _burstTime)
            {
                Emit(_burstCount);
                _burstDone = true;
            }
            _emitDebt += _rateOverTime * (MathF.Min(_time, _duration) - MathF.Min(start, _duration));
            var whole = (int)_emitDebt;
            _emitDebt -= whole;
            Emit(whole);
            if (_time >= _duration)
            {
                if (_looping)
                {
                    _time -= _duration;
                    _burstDone = false;
                }
                else
                {
                    _emitting = false;
                }
            }
        }
        CheckFinished();
    }

    private void CheckFinished()
    {
        if (!_playing || _emitting || _count > 0) return;
        _playing = false;
        Stopped?.Invoke(this);
        switch (_stopAction)
        {
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Destroy(GameObject);
                break;
        }
    }

    private void Spawn()
    {
        if (_particles.Length < _maxParticles) Array.Resize(ref _particles, Math.Min(_maxParticles, Math.Max(16, _particles.Length * 2)));
        if (_count >= _maxParticles) return;
        var random = _random ??= new Random(InstanceId * 7919 + 17);
        var t = Transform;
        Vector3 localPosition, localDirection;
        switch (_shape)
        {
            case ParticleShape.Sphere:
                localDirection = RandomDirection(random);
                localPosition = localDirection * (_shapeRadius * MathF.Cbrt(random.NextSingle()));
                break;
            case ParticleShape.Box:
                localPosition = new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * _boxSize;
                localDirection = Vector3.UnitZ;
                break;
            default:
                var angle = random.NextSingle() * MathF.Tau;
                var r = MathF.Sqrt(random.NextSingle());
                var disc = new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, 0);
                localPosition = disc * _shapeRadius;
                var spread = MathF.Tan(_coneAngle * Rotation.Deg2Rad);
                localDirection = Vector3.Normalize(Vector3.UnitZ + disc * spread);
                break;
        }
        _particles[_count++] = new Particle
        {
            Position = t.TransformPoint(localPosition),
            Velocity = t.TransformDirection(localDirection) * _startSpeed,
            Lifetime = _startLifetime * (0.8f + 0.4f * random.NextSingle()),
            Size = _startSize * (0.8f + 0.4f * random.NextSingle()),
        };
    }

    private static Vector3 RandomDirection(Random random)
    {
        var z = random.NextSingle() * 2f - 1f;
        var a = random.NextSingle() * MathF.Tau;
        var s = MathF.Sqrt(1f - z * z);
        return new Vector3(s * MathF.Cos(a), s * MathF.Sin(a), z);
    }

    private void ForEach(bool withChildren, Action<ParticleSystem> action)
    {
        action(this);
        if (!withChildren) return;
        var t = Transform;
        for (var i = 0; i < t.ChildCount; i++)
            foreach (var child in t.GetChild(i).GameObject.GetComponentsInChildren<ParticleSystem>(true))
                action(child);
    }

    protected override void OnEnable()
    {
        ParticleWorld.Current.Add(this);
        if (_playOnAwake) Play(withChildren: false);
    }

    protected override void OnDisable()
    {
        ParticleWorld.Current.Remove(this);
        _emitting = false;
        _playing = false;
        _count = 0;
    }
}
