namespace Game.Samples;

/// <summary>
/// Walks the samples gallery: one station chosen at a time (Tab or ".", "," back, or the HUD arrows),
/// its controls switched on and the camera on it with one of the four rigs (C or the camera button);
/// Space or the action button runs the station's action.
/// </summary>
public sealed class SamplesGallery : Behaviour
{
    private static readonly string[] RigNames = ["SimpleCameraFollower", "LookAtCameraFollower", "ThirdPersonCameraFollower", "OrbitCamera"];

    [Authored] private List<GalleryStation> _stations = new();
    [Authored] private SimpleCameraFollower? _simple;
    [Authored] private LookAtCameraFollower? _lookAt;
    [Authored] private ThirdPersonCameraFollower? _chase;
    [Authored] private OrbitCamera? _orbit;
    [Authored] private Text? _stationLabel;
    [Authored] private Text? _hintLabel;
    [Authored] private Text? _rigLabel;
    [Authored] private int _startStation;
    [Authored] private int _startRig;
    [NonSerialized] private int _current = -1;
    [NonSerialized] private int _rig;

    /// <summary>The chosen station's index.</summary>
    public int Current => _current;

    /// <summary>The chosen camera rig: 0 simple, 1 look-at, 2 chase, 3 orbit.</summary>
    public int Rig => _rig;

    /// <summary>The stations in order.</summary>
    public IReadOnlyList<GalleryStation> Stations => _stations;

    /// <inheritdoc />
    protected override void Start()
    {
        foreach (var station in _stations) station.SetChosen(false);
        _rig = Math.Clamp(_startRig, 0, RigNames.Length - 1);
        Choose(Math.Clamp(_startStation, 0, Math.Max(0, _stations.Count - 1)));
        UseRig(_rig);
    }

    /// <inheritdoc />
    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyDown(KeyCode.Period)) Next();
        if (Input.GetKeyDown(KeyCode.Comma)) Previous();
        if (Input.GetKeyDown(KeyCode.C)) NextRig();
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return)) Act();
        for (var k = 0; k < 9; k++)
        {
            if (Input.GetKeyDown(KeyCode.Alpha1 + k) && k < _stations.Count) Choose(k);
        }
    }

    /// <summary>The next station.</summary>
    public void Next() => Choose(_stations.Count == 0 ? 0 : (_current + 1) % _stations.Count);

    /// <summary>The previous station.</summary>
    public void Previous() => Choose(_stations.Count == 0 ? 0 : (_current + _stations.Count - 1) % _stations.Count);

    /// <summary>The next camera rig.</summary>
    public void NextRig() => UseRig((_rig + 1) % RigNames.Length);

    /// <summary>Runs the chosen station's action.</summary>
    public void Act()
    {
        if (_current >= 0 && _current < _stations.Count) _stations[_current].Act();
    }

    /// <summary>Chooses a station by index: its input on, every other off, the camera on it.</summary>
    public void Choose(int index)
    {
        if (index < 0 || index >= _stations.Count || index == _current) return;
        if (_current >= 0 && _current < _stations.Count) _stations[_current].SetChosen(false);
        _current = index;
        var station = _stations[index];
        station.SetChosen(true);
        if (_stationLabel is not null) _stationLabel.Value = $"{index + 1}/{_stations.Count}  {station.Title}";
        if (_hintLabel is not null) _hintLabel.Value = station.Hint;
        UseRig(_rig);
    }

    /// <summary>Switches the camera to one of the four rigs, following the chosen station.</summary>
    public void UseRig(int rig)
    {
        _rig = Math.Clamp(rig, 0, RigNames.Length - 1);
        var focus = _current >= 0 && _current < _stations.Count ? _stations[_current].Focus : null;
        if (_simple is not null) _simple.Enabled = _rig == 0;
        if (_lookAt is not null) _lookAt.Enabled = _rig == 1;
        if (_chase is not null) _chase.Enabled = _rig == 2;
        if (_orbit is not null) _orbit.Enabled = _rig == 3;
        switch (_rig)
        {
            case 0 when _simple is not null:
                _simple.Target = focus;
                _simple.Transform.Rotation = Rotation.Euler(42f, 0f, 0f);
                _simple.UpdatePositionImmediately();
                break;
            case 1 when _lookAt is not null:
                _lookAt.Target = focus;
                _lookAt.UpdatePositionImmediately();
                _lookAt.UpdateRotation();
                break;
            case 2 when _chase is not null:
                _chase.UpdateTarget(focus);
                break;
            case 3 when _orbit is not null:
                _orbit.focus = focus;
                if (focus is not null) _orbit.focusPoint = focus.Position;
                break;
        }
        if (_rigLabel is not null) _rigLabel.Value = "Camera: " + RigNames[_rig];
    }
}
