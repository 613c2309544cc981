namespace Game.Samples;

/// <summary>
/// Grows a new apple from the template on each empty branch, so the apple station never runs out. The
/// branches start a few seconds apart and a rotten apple nobody touches drops off after a while, so
/// the station shows apples growing, ripe and rotten side by side rather than three black ones. With a
/// station given it grows only while that station is chosen, so the rest of the gallery stays still.
/// </summary>
public sealed class AppleOrchard : Behaviour
{
    [Authored] private GameObject? _appleTemplate;
    [Authored] private List<Transform> _branches = new();
    [Authored] private float _branchStagger = 4f;
    [Authored] private float _rottenLinger = 5f;
    [Authored] private GalleryStation? _station;
    [NonSerialized] private bool _started;
    [NonSerialized] private AppleStateManager?[] _apples = [];
    [NonSerialized] private float[] _growAt = [];
    [NonSerialized] private float[] _rottenSince = [];

    /// <summary>The apple on each branch, or none.</summary>
    public IReadOnlyList<AppleStateManager?> Apples => _apples;

    /// <inheritdoc />
    protected override void Start()
    {
        _apples = new AppleStateManager?[_branches.Count];
        _growAt = new float[_branches.Count];
        _rottenSince = new float[_branches.Count];
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (_appleTemplate is null || (_station is not null && !_station.IsChosen)) return;
        var now = Time.TimeSinceStart;
        if (!_started)
        {
            // The branches start in turn from the first moment someone watches.
            _started = true;
            for (var i = 0; i < _growAt.Length; i++)
            {
                _growAt[i] = now + i * _branchStagger;
                _rottenSince[i] = float.NaN;
            }
        }
        for (var i = 0; i < _apples.Length; i++)
        {
            var apple = _apples[i];
            if (apple.IsAlive())
            {
                DropWhenLongRotten(i, apple!, now);
                continue;
            }
            if (!_branches[i].IsAlive() || now < _growAt[i]) continue;
            var grown = EngineObject.Instantiate(_appleTemplate, _branches[i].Position, Quaternion.Identity);
            grown.SetActive(true);
            _apples[i] = grown.GetComponent<AppleStateManager>();
            _rottenSince[i] = float.NaN;
        }
    }

    private void DropWhenLongRotten(int i, AppleStateManager apple, float now)
    {
        if (!ReferenceEquals(apple.CurrentState, apple.rottenState))
        {
            _rottenSince[i] = float.NaN;
            return;
        }
        if (float.IsNaN(_rottenSince[i])) _rottenSince[i] = now;
        if (now - _rottenSince[i] < _rottenLinger) return;
        EngineObject.Destroy(apple.GameObject);
        _apples[i] = null;
        _growAt[i] = now;
    }
}
