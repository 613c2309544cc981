namespace Game.Samples;

/// <summary>Runs a little race on the race bars: the player and each bot creep forward at their own pace, then start again.</summary>
public sealed class RaceDemo : Behaviour
{
    [Authored] private LevelProgressController? _playerBar;
    [Authored] private List<float> _paces = new() { 0.08f, 0.1f, 0.07f };
    [NonSerialized] private float[] _values = [];
    [NonSerialized] private float _restartIn;

    /// <inheritdoc />
    protected override void Start() => _values = new float[_paces.Count];

    /// <summary>Puts every racer back at the start.</summary>
    public void Restart()
    {
        Array.Clear(_values);
        _playerBar?.Reset();
        BotProgressGroupValueSetter.Instance?.Reset();
    }

    /// <inheritdoc />
    protected override void Update()
    {
        var bots = BotProgressGroupValueSetter.Instance;
        var dt = Time.DeltaTime;
        var done = false;
        for (var i = 0; i < _values.Length; i++)
        {
            // Each racer's pace wavers a little so the lead changes hands.
            var wobble = 0.6f + 0.8f * PerlinNoise.Sample(i * 3.7f, Time.TimeSinceStart * 0.4f);
            _values[i] = MathF.Min(1f, _values[i] + _paces[i] * wobble * dt);
            done |= _values[i] >= 1f;
            if (i == 0) _playerBar?.SetProgress(_values[i], false);
            else bots?.SetProgress(i - 1, _values[i], false);
        }
        if (!done) return;
        _restartIn += dt;
        if (_restartIn < 2f) return;
        _restartIn = 0f;
        Restart();
    }
}
