namespace Game.Flow;

/// <summary>
/// Points the radar at what the player should go to next and cannot see: the nearest crying child
/// off screen, or else the nearest unpaid ground slot off screen; nothing when all of them are in view.
/// </summary>
public sealed class RadarTargetPicker : Behaviour
{
    [Authored] private Transform? _player;
    [NonSerialized] private readonly List<ChildController> _children = new();
    [NonSerialized] private readonly List<GroundSlot> _slots = new();
    [NonSerialized] private LevelManager? _levelManager;
    [NonSerialized] private GameSequenceManager? _sequence;

    /// <inheritdoc />
    protected override void Start()
    {
        _levelManager = LevelManager.Instance;
        _sequence = GameSequenceManager.Instance;
        if (_levelManager is not null) _levelManager.LevelLoadedEvent += Collect;
        if (_sequence is not null) _sequence.StepStartEvent += OnStepStart;
        Collect();
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (_levelManager.IsAlive()) _levelManager!.LevelLoadedEvent -= Collect;
        if (_sequence.IsAlive()) _sequence!.StepStartEvent -= OnStepStart;
    }

    /// <inheritdoc />
    protected override void LateUpdate()
    {
        var radar = RadarManager.Instance;
        var camera = Camera.Main;
        if (radar is null || camera is null || !_player.IsAlive()) return;
        radar.Player = _player;
        Transform? best = null;
        var bestDistance = float.MaxValue;
        foreach (var child in _children)
        {
            if (!child.IsAlive() || !child.GameObject.ActiveInHierarchy || !child.HaveDemand) continue;
            Consider(camera, child.Transform, ref best, ref bestDistance);
        }
        if (best is null)
        {
            foreach (var slot in _slots)
            {
                if (!slot.IsAlive() || !slot.GameObject.ActiveInHierarchy || slot.IsOpened) continue;
                Consider(camera, slot.Transform, ref best, ref bestDistance);
            }
        }
        radar.Target = best;
    }

    private void Consider(Camera camera, Transform candidate, ref Transform? best, ref float bestDistance)
    {
        var viewport = camera.WorldToViewportPoint(candidate.Position);
        if (viewport.Z > 0f && viewport.X is >= 0f and <= 1f && viewport.Y is >= 0f and <= 1f) return;
        var distance = Vector3.DistanceSquared(candidate.Position, _player!.Position);
        if (distance >= bestDistance) return;
        best = candidate;
        bestDistance = distance;
    }

    private void OnStepStart(int _) => Collect();

    // Children and slots come with the level content and the steps; switched-off ones are kept and skipped until they are on.
    private void Collect()
    {
        _children.Clear();
        _slots.Clear();
        _children.AddRange(EngineObject.FindObjectsOfType<ChildController>(includeInactive: true));
        _slots.AddRange(EngineObject.FindObjectsOfType<GroundSlot>(includeInactive: true));
    }
}
