namespace Game.Cameras;

/// <summary>
/// The daycare's camera rig. It frames the open part of the building the carer stands in so that the
/// whole of it fits the screen, portrait or landscape, leaning a little toward the carer; when a step
/// opens a new part (a room behind a new door, the garden), or its new slots pop up in another part than
/// the carer's, it moves there for a moment and comes back;
/// and a returning player's first view is the whole building as it stands, settling on the carer's
/// part after a moment.
/// </summary>
public sealed class BuildingCamera : Behaviour
{
    [Authored] private Transform? _target;
    [Authored] private Camera? _camera;
    [Authored] private CameraRoom[] _rooms = Array.Empty<CameraRoom>();
    [Authored] private float _follow = 0.2f;
    [Authored] private Vector4 _margins = new(0.03f, 0.03f, 0.1f, 0.1f);
    [Authored] private float _smoothTime = 0.35f;
    [Authored] private float _revealSmoothTime = 0.45f;
    [Authored] private float _revealDuration = 2.4f;
    [Authored] private float _overviewDuration = 1.6f;
    [NonSerialized] private Vector3 _velocity;
    [NonSerialized] private int _room = -1;
    [NonSerialized] private int _revealRoom = -1;
    [NonSerialized] private float _shotEnds;
    [NonSerialized] private bool _overview;
    [NonSerialized] private GameSequenceManager? _sequence;

    /// <summary>The parts framed, in authored order.</summary>
    public IReadOnlyList<CameraRoom> Rooms => _rooms;

    /// <summary>The part the carer was last seen in, or none.</summary>
    public CameraRoom? CurrentRoom => _room >= 0 ? _rooms[_room] : null;

    /// <summary>The part being shown because it just opened, or none.</summary>
    public CameraRoom? RevealedRoom => _revealRoom >= 0 ? _rooms[_revealRoom] : null;

    /// <summary>True while the opening view of the whole building lasts.</summary>
    public bool IsShowingOverview => _overview;

    /// <summary>The camera this rig places.</summary>
    public Camera? Camera => _camera;

    protected override void Start()
    {
        _sequence = GameSequenceManager.Instance;
        if (_sequence is not null) _sequence.StepStartEvent += OnStepStart;
        _room = FindRoom();
        // Anything opened beyond the first part is worth a look before play.
        _overview = CountOpen() > 1;
        _shotEnds = Time.TimeSinceStart + _overviewDuration;
        Transform.Position = Goal();
        _velocity = Vector3.Zero;
    }

    protected override void OnDestroy()
    {
        if (_sequence is not null) _sequence.StepStartEvent -= OnStepStart;
    }

    protected override void LateUpdate()
    {
        if (_target is null || _camera is null) return;
        var room = FindRoom();
        if (room >= 0) _room = room;
        if ((_overview || _revealRoom >= 0) && Time.TimeSinceStart >= _shotEnds)
        {
            _overview = false;
            _revealRoom = -1;
        }
        var smooth = _revealRoom >= 0 || _overview ? _revealSmoothTime : _smoothTime;
        Transform.Position = Smoothing.SmoothDamp(Transform.Position, Goal(), ref _velocity, smooth, float.PositiveInfinity, Time.DeltaTime);
    }

    /// <summary>Puts the rig where it is heading at once.</summary>
    public void SnapToGoal()
    {
        Transform.Position = Goal();
        _velocity = Vector3.Zero;
    }

    /// <summary>Where the rig heads now: the part being revealed, the whole open building, or the carer's part.</summary>
    public Vector3 Goal()
    {
        if (_camera is null) return Transform.Position;
        var rotation = _camera.Transform.Rotation;
        var fov = _camera.FieldOfView;
        var aspect = _camera.Aspect;
        // The camera may sit off the rig's origin; the rig goes where that puts the camera on its spot.
        var offset = _camera.Transform.Position - Transform.Position;
        if (_revealRoom >= 0)
        {
            var shown = _rooms[_revealRoom];
            return RoomFraming.Fit(shown.min, shown.max, Vector3.Zero, rotation, fov, aspect, _margins) - offset;
        }
        if (_overview && OpenBounds() is { } open)
            return RoomFraming.Fit(open.Min, open.Max, Vector3.Zero, rotation, fov, aspect, _margins) - offset;
        if (_room < 0) return Transform.Position;
        var room = _rooms[_room];
        var lean = Vector3.Zero;
        if (_target is not null)
        {
            lean = (_target.Position - (room.min + room.max) * 0.5f) * _follow;
            lean.Y = 0f;
        }
        return RoomFraming.Fit(room.min, room.max, lean, rotation, fov, aspect, _margins) - offset;
    }

    private void OnStepStart(int step)
    {
        for (var i = 0; i < _rooms.Length; i++)
        {
            if (_rooms[i].openStep != step) continue;
            Reveal(i);
            return;
        }
        // No new part, but the step's new slots may pop up in another one: show where they are.
        var slots = _sequence?.StepObject(step);
        if (slots is null) return;
        // The step object comes on right after this notice.
        foreach (var slot in slots.GetComponentsInChildren<GroundSlot>(includeInactive: true))
        {
            if (slot.IsOpened) continue;
            var room = RoomAt(slot.Transform.Position);
            if (room >= 0 && room != _room) Reveal(room);
            return;
        }
    }

    private void Reveal(int room)
    {
        _revealRoom = room;
        _overview = false;
        _shotEnds = Time.TimeSinceStart + _revealDuration;
    }

    private int RoomAt(Vector3 point)
    {
        for (var i = 0; i < _rooms.Length; i++)
        {
            if (IsOpen(_rooms[i]) && _rooms[i].ContainsOnFloor(point)) return i;
        }
        return -1;
    }

    private int Step => _sequence.IsAlive() ? _sequence!.CurrentStep : 1;

    private bool IsOpen(CameraRoom room) => room.openStep <= Step;

    private int CountOpen()
    {
        var open = 0;
        foreach (var room in _rooms)
        {
            if (IsOpen(room)) open++;
        }
        return open;
    }

    // The open part the carer stands over; the one it was in stays while it crosses a doorway.
    private int FindRoom()
    {
        if (_target is null) return _room;
        var at = _target.Position;
        for (var i = 0; i < _rooms.Length; i++)
        {
            if (IsOpen(_rooms[i]) && _rooms[i].ContainsOnFloor(at)) return i;
        }
        if (_room >= 0) return _room;
        for (var i = 0; i < _rooms.Length; i++)
        {
            if (IsOpen(_rooms[i])) return i;
        }
        return -1;
    }

    private (Vector3 Min, Vector3 Max)? OpenBounds()
    {
        var any = false;
        Vector3 low = default, high = default;
        foreach (var room in _rooms)
        {
            if (!IsOpen(room)) continue;
            low = any ? Vector3.Min(low, room.min) : room.min;
            high = any ? Vector3.Max(high, room.max) : room.max;
            any = true;
        }
        return any ? (low, high) : null;
    }
}
