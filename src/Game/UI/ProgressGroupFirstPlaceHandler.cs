namespace Game.UI;

/// <summary>Marks the leading racer's bar; the leader is looked for on every fifth frame and must be past 0.05.</summary>
public sealed class ProgressGroupFirstPlaceHandler : Behaviour
{
    [NonSerialized] private List<LevelProgressController> _progressControllers = new();
    [NonSerialized] private ProgressFirstPlaceChanger[] _progressFirstPlaceChangers = [];
    [NonSerialized] private int _currentFirstPlaceIndex = -1;

    /// <summary>The marked bar's index; −1 when nobody is marked.</summary>
    public int CurrentFirstPlaceIndex => _currentFirstPlaceIndex;

    /// <inheritdoc />
    protected override void Awake()
    {
        _progressControllers = GameObject.GetComponentsInChildren<LevelProgressController>(includeInactive: true).ToList();
        _progressFirstPlaceChangers = GameObject.GetComponentsInChildren<ProgressFirstPlaceChanger>(includeInactive: true).ToArray();
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        if (Time.FrameCount % 5 != 0 || _progressControllers.Count == 0) return;
        var best = 0;
        var bestValue = _progressControllers[0].GetProgress();
        for (var i = 1; i < _progressControllers.Count; i++)
        {
            var value = _progressControllers[i].GetProgress();
            if (value > bestValue)
            {
                best = i;
                bestValue = value;
            }
        }
        if (bestValue <= 0.05f || best == _currentFirstPlaceIndex) return;
        // A bar without a marker changer of its own is skipped rather than indexing past the markers.
        if (_currentFirstPlaceIndex >= 0 && _currentFirstPlaceIndex < _progressFirstPlaceChangers.Length)
            _progressFirstPlaceChangers[_currentFirstPlaceIndex].SetFirstPlace(false);
        if (best < _progressFirstPlaceChangers.Length) _progressFirstPlaceChangers[best].SetFirstPlace(true);
        _currentFirstPlaceIndex = best;
    }
}
