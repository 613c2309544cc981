using System.Runtime.CompilerServices;

namespace Game.Bot;

/// <summary>
/// Plays the building the way a player would, through the joystick and taps only: fills the stack at a
/// source, serves crying children, picks up the money, empties unwanted items into the trash, pays the
/// ground slots the steps put out (walking through the open doors), and answers the popups with "yes".
/// It reads where things are and calls no game operation: a standing lawn is mown by walking the mower over it.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    private const float RescanInterval = 0.25f;
    private const float StuckTime = 2.5f;
    private const float StepOutTime = 0.7f;
    private const int PartialPaymentThreshold = 250;
    private const float TapInterval = 0.4f;
    private const float LayoutSettleTime = 3f;

    [NonSerialized] private readonly List<ChildController> _children = new();
    [NonSerialized] private readonly List<SourceController> _sources = new();
    [NonSerialized] private readonly List<InteractableMoneyController> _money = new();
    [NonSerialized] private readonly List<GroundSlot> _slots = new();
    [NonSerialized] private readonly List<Doorway> _doorways = new();
    [NonSerialized] private readonly BotWalker _walker = new();
    [NonSerialized] private object _stepOutGoal = new();
    [NonSerialized] private GameSequenceManager? _sequence;
    [NonSerialized] private Vector2? _pendingRelease;
    [NonSerialized] private float _nextTap;
    [NonSerialized] private int _rawLayout;
    [NonSerialized] private float _layoutChangedAt;
    [NonSerialized] private PlayerController? _player;
    [NonSerialized] private TrashController? _trash;
    [NonSerialized] private float _nextScan;
    [NonSerialized] private int _lastStackCount = -1;
    [NonSerialized] private float _lastProgressTime;
    [NonSerialized] private float _stepOutUntil;
    [NonSerialized] private Vector3 _stepOutPoint;
    [NonSerialized] private PlayerInteractionController? _heldZone;
    [NonSerialized] private readonly BotMowingRoute _mowing = new();

    /// <summary>What the bot is doing now, for logs and tests.</summary>
    public string Activity { get; private set; } = "starting";

    /// <summary>The walker that takes the carer along its ways, for logs and tests.</summary>
    public BotWalker Walker => _walker;

    /// <summary>Adds a bot that survives scene loads, so it also plays after the loading scene.</summary>
    public static AutoplayBot Create()
    {
        var go = new GameObject("AutoplayBot");
        EngineObject.DontDestroyOnLoad(go);
        return go.AddComponent<AutoplayBot>();
    }

    protected override void OnDisable() => EngineRuntime.Current.Input.SetJoystickOverride(0f, 0f);

    protected override void Update()
    {
        if (Time.TimeSinceStart >= _nextScan || !_player.IsAlive()) Scan();
        if (!_player.IsAlive())
        {
            Activity = "waiting for the player";
            Push(0f, 0f);
            return;
        }
        var stack = _player!.StackController;
        var count = stack?.Count ?? 0;
        if (count != _lastStackCount)
        {
            _lastStackCount = count;
            _lastProgressTime = Time.TimeSinceStart;
        }
        var position = _player.Transform.Position;
        if (TryAnswerPopups()) return;
        if (Time.TimeSinceStart < _stepOutUntil)
        {
            Activity = "stepping out";
            if (Walk(position, _stepOutPoint, _stepOutGoal)) return;
            _stepOutUntil = 0f;
        }
        if (KeepFilling()) return;
        if (TryMoney(position)) return;
        if (TryPay(position)) return;
        if (TryMow(position)) return;
        if (TryServe(position)) return;
        if (TryTrash(position)) return;
        if (TrySource(position)) return;
        Activity = "waiting";
        Push(0f, 0f);
    }

    private void Scan()
    {
        _nextScan = Time.TimeSinceStart + RescanInterval;
        _player = EngineObject.FindFirstObjectOfType<PlayerController>();
        _trash = EngineObject.FindFirstObjectOfType<TrashController>();
        _children.Clear();
        _children.AddRange(EngineObject.FindObjectsOfType<ChildController>());
        _sources.Clear();
        _sources.AddRange(EngineObject.FindObjectsOfType<SourceController>());
        _money.Clear();
        _money.AddRange(EngineObject.FindObjectsOfType<InteractableMoneyController>());
        _slots.Clear();
        _slots.AddRange(EngineObject.FindObjectsOfType<GroundSlot>());
        _doorways.Clear();
        _doorways.AddRange(EngineObject.FindObjectsOfType<Doorway>());
        _sequence = GameSequenceManager.Instance;
    }

    // "Yes" to every question, then the thank-you's close button; a tap is a press and, a frame later, a release.
    private bool TryAnswerPopups()
    {
        if (_pendingRelease is { } release)
        {
            EngineRuntime.Current.Input.SendPointerUp(release);
            _pendingRelease = null;
            return true;
        }
        var feedback = UserFeedbackController.Instance;
        if (feedback is not null && feedback.IsShown) return Answer(feedback.QuestionPart, feedback.ThanksPart);
        var content = ContinueGamePopupController.Instance;
        if (content is not null && content.IsShown) return Answer(content.QuestionPart, content.ThanksPart);
        return false;
    }

    private bool Answer(GameObject? question, GameObject? thanks)
    {
        Activity = "answering a popup";
        Push(0f, 0f);
        if (Time.TimeSinceStart < _nextTap) return true;
        var button = question is { ActiveInHierarchy: true } ? question.Transform.Find("Yes")
            : thanks is { ActiveInHierarchy: true } ? thanks.Transform.Find("Close") : null;
        var rect = button?.GetComponent<RectTransform>();
        if (rect is null) return true;
        var centre = rect.ScreenRect.Center;
        EngineRuntime.Current.Input.SendPointerDown(centre);
        _pendingRelease = centre;
        _nextTap = Time.TimeSinceStart + TapInterval;
        return true;
    }

    // Mows a standing lawn with the mowing route until it is mown (also where a store was left with the
    // garden's slot paid but the lawn standing).
    private bool TryMow(Vector3 position)
    {
        if (!_mowing.TryNext(position, out var target)) return false;
        Activity = "mowing the garden";
        if (Walk(position, target, _mowing)) return true;
        // That bit of lawn is out of reach: mow the rest.
        _mowing.SkipCurrent();
        _walker.Forgive(_mowing);
        return false;
    }

    // Pays the cheapest slot on offer once the wallet covers it (or holds enough for a good part of it).
    private bool TryPay(Vector3 position)
    {
        GroundSlot? target = null;
        foreach (var slot in _slots)
        {
            if (!slot.IsAlive() || !slot.IsActiveAndEnabled || slot.IsOpened || slot.Zone is null || GivenUp(slot.Zone)) continue;
            if (target is null || slot.CurrentCostValue < target.CurrentCostValue) target = slot;
        }
        if (target is null) return false;
        var zone = target.Zone!;
        if (target.IsPaying && zone.IsPlayerEntered())
        {
            Activity = "paying for " + target.Name;
            _lastProgressTime = Time.TimeSinceStart;
            Push(0f, 0f);
            return true;
        }
        var money = _player!.GetMoneyCount();
        if (money <= 0 || (money < target.CurrentCostValue && money < PartialPaymentThreshold)) return false;
        Activity = "paying for " + target.Name;
        return GoToZone(position, zone);
    }

    // Once at a station, fill up before leaving: one trip serves several children.
    private bool KeepFilling()
    {
        var stack = _player!.StackController;
        if (stack is null || !stack.IsStackNotFull()) return false;
        foreach (var source in _sources)
        {
            var zone = source.Zone;
            if (!source.IsActiveAndEnabled || zone is null || !zone.IsPlayerEntered() || zone.GetPlayerController() != _player) continue;
            // Walking past a station on the way to another is no reason to fill up with what nobody asks for.
            if (AnyDemand() && !IsWanted(source.ResourceType)) continue;
            Activity = "filling the stack";
            GoToZone(_player.Transform.Position, zone);
            return true;
        }
        return false;
    }

    private bool TryMoney(Vector3 position)
    {
        InteractableMoneyController? nearest = null;
        var best = float.MaxValue;
        foreach (var m in _money)
        {
            if (!m.IsAlive() || m.IsCollected || GivenUp(m)) continue;
            var d = Vector3.DistanceSquared(m.Transform.Position, position);
            if (d < best)
            {
                best = d;
                nearest = m;
            }
        }
        if (nearest is null) return false;
        Activity = "collecting money";
        // A pile that landed between cribs or by a wall may be out of reach: the walker gives it up for a while.
        return Walk(position, nearest.Transform.Position, nearest);
    }

    private bool TryServe(Vector3 position)
    {
        var stack = _player!.StackController;
        if (stack is null || stack.Count == 0) return false;
        ChildController? target = null;
        var best = float.MaxValue;
        foreach (var child in _children)
        {
            if (!child.IsActiveAndEnabled || !child.HaveDemand || !Carries(stack, child.DemandType) || GivenUp(child.Zone)) continue;
            var d = Vector3.DistanceSquared(child.Transform.Position, position);
            if (d < best)
            {
                best = d;
                target = child;
            }
        }
        if (target?.Zone is null) return false;
        Activity = "serving " + target.Name;
        return GoToZone(position, target.Zone);
    }

    private bool TryTrash(Vector3 position)
    {
        var stack = _player!.StackController;
        if (_trash?.Zone is null || stack is null || stack.Count == 0 || GivenUp(_trash.Zone)) return false;
        // Only items nobody asks for go to the bin, and only when they block the stack.
        var top = stack.Resources[^1].ResourceType;
        if (!AnyDemand() || IsWanted(top)) return false;
        if (stack.IsStackNotFull() && AnySourceFor(stack)) return false;
        Activity = "emptying into the trash";
        return GoToZone(position, _trash.Zone);
    }

    private bool TrySource(Vector3 position)
    {
        var stack = _player!.StackController;
        if (stack is null || !stack.IsStackNotFull()) return false;
        SourceController? target = null;
        var best = float.MaxValue;
        // Once someone asks for a kind, only its stations count: anything else would go to the bin.
        var wantedOnly = AnySourceFor(stack);
        foreach (var source in _sources)
        {
            if (!source.IsActiveAndEnabled || source.Zone is null || GivenUp(source.Zone)) continue;
            if (wantedOnly && !IsWanted(source.ResourceType)) continue;
            var d = Vector3.DistanceSquared(source.Transform.Position, position);
            if (d < best)
            {
                best = d;
                target = source;
            }
        }
        if (target?.Zone is null) return false;
        Activity = "filling the stack";
        return GoToZone(position, target.Zone);
    }

    // False when the zone is out of reach from here (given up for a while).
    private bool GoToZone(Vector3 position, PlayerInteractionController zone)
    {
        var inside = zone.IsPlayerEntered() && zone.GetPlayerController() == _player;
        if (!inside)
        {
            _heldZone = null;
            return Walk(position, zone.Transform.Position, zone);
        }
        Push(0f, 0f);
        if (_heldZone != zone)
        {
            _heldZone = zone;
            _lastProgressTime = Time.TimeSinceStart;
        }
        // The zone speaks once per entry: when nothing has happened for a while, leave and come back.
        if (Time.TimeSinceStart - _lastProgressTime < StuckTime + zone.WaitToAction) return true;
        var away = position - zone.Transform.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitX;
        _stepOutPoint = zone.Transform.Position + away * 4f;
        _stepOutGoal = new object();
        _stepOutUntil = Time.TimeSinceStart + StepOutTime;
        _lastProgressTime = Time.TimeSinceStart + StepOutTime;
        return true;
    }

    private bool IsWanted(ResourceType type)
    {
        foreach (var child in _children)
        {
            if (child.IsActiveAndEnabled && child.HaveDemand && child.DemandType == type) return true;
        }
        return false;
    }

    private bool AnyDemand()
    {
        foreach (var child in _children)
        {
            if (child.IsActiveAndEnabled && child.HaveDemand) return true;
        }
        return false;
    }

    private bool AnySourceFor(PlayerStackController stack)
    {
        foreach (var source in _sources)
        {
            if (source.IsActiveAndEnabled && IsWanted(source.ResourceType)) return true;
        }
        return false;
    }

    private static bool Carries(PlayerStackController stack, ResourceType type)
    {
        foreach (var item in stack.Resources)
        {
            if (item.ResourceType == type) return true;
        }
        return false;
    }

    private bool GivenUp(object? goal) => goal is not null && _walker.HasGivenUp(goal, Time.TimeSinceStart);

    // Walks toward a goal along the grid's way; false when the walker finds it out of reach.
    private bool Walk(Vector3 from, Vector3 to, object goal)
    {
        if (!_walker.TryNextPoint(from, to, goal, LayoutSignature(), Time.TimeSinceStart, out var point)) return false;
        SteerAt(from, point);
        return true;
    }

    // Walls, doors and furniture change with the steps and the slots paid; a new piece grows in, so look again once it stands.
    private int LayoutSignature()
    {
        var doors = 0;
        foreach (var doorway in _doorways)
        {
            if (doorway.IsAlive() && doorway.IsActiveAndEnabled) doors++;
        }
        var raw = HashCode.Combine(_sequence is null ? 0 : RuntimeHelpers.GetHashCode(_sequence), _sequence?.CurrentStep ?? -1, _slots.Count, doors, _sources.Count, _children.Count);
        if (raw != _rawLayout)
        {
            _rawLayout = raw;
            _layoutChangedAt = Time.TimeSinceStart;
        }
        return HashCode.Combine(raw, Time.TimeSinceStart - _layoutChangedAt > LayoutSettleTime);
    }

    private static void SteerAt(Vector3 from, Vector3 to)
    {
        var stick = BotWalker.StickToward(from, to);
        Push(stick.X, stick.Y);
    }

    private static void Push(float horizontal, float vertical) => EngineRuntime.Current.Input.SetJoystickOverride(horizontal, vertical);
}
