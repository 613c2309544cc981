/// <summary>
/// Plays the building the way a player would, through the joystick and taps only: fills the stack at a
/// source, serves crying children, picks up the money, empties unwanted items into the trash, pays the
/// ground slots the steps put out (walking through the open doors), and answers the popups with "yes".
/// It reads where things are; the one game operation it calls is the garden's test trigger, while the
/// garden cannot be mown.
/// </summary>
public sealed class AutoplayBot : Behaviour
{
    private const float RescanInterval = 0.25f;
    private const float StuckTime = 2.5f;
    private const float StepOutTime = 0.7f;
    private const float SlowDownDistance = 2f;
    private const float MinimumPush = 0.35f;
    private const float HeadingOffset = 103f;
    private const int PartialPaymentThreshold = 250;
    private const float TapInterval = 0.4f;
    private const float DoorwayReach = 1.2f;
    private const int GardenStep = 4;
    private const float MoneyChaseLimit = 6f;
    private const float MoneyRetryTime = 20f;
    private const float WedgedTime = 2f;
    private const float WedgedDistance = 0.3f;
    private const float NothingHappensTime = 10f;

    [NonSerialized] private readonly List<ChildController> _children = new();
    [NonSerialized] private readonly List<SourceController> _sources = new();
    [NonSerialized] private readonly List<InteractableMoneyController> _money = new();
    [NonSerialized] private readonly List<GroundSlot> _slots = new();
    [NonSerialized] private readonly List<Doorway> _doorways = new();
    [NonSerialized] private GameSequenceManager? _sequence;
    [NonSerialized] private Vector2? _pendingRelease;
    [NonSerialized] private float _nextTap;
    [NonSerialized] private readonly Dictionary<InteractableMoneyController, float> _unreachableMoney = new();
    [NonSerialized] private readonly Dictionary<InteractableMoneyController, float> _moneyChased = new();
    [NonSerialized] private Vector3 _lastMovedFrom;
    [NonSerialized] private float _lastMovedTime;
    [NonSerialized] private bool _pushing;
    [NonSerialized] private int _lastMoney = -1;
    [NonSerialized] private float _lastDealTime;
    [NonSerialized] private PlayerController? _player;
    [NonSerialized] private TrashController? _trash;
    [NonSerialized] private float _nextScan;
    [NonSerialized] private int _lastStackCount = -1;
    [NonSerialized] private float _lastProgressTime;
    [NonSerialized] private float _stepOutUntil;
    [NonSerialized] private Vector3 _stepOutPoint;
    [NonSerialized] private PlayerInteractionController? _heldZone;
    [NonSerialized] private Vector3 _detour;
    [NonSerialized] private float _detourUntil;
    [NonSerialized] private readonly BotMowingRoute _mowing = new();

    /// <summary>What the bot is doing now, for logs and tests.</summary>
    public string Activity { get; private set; } = "starting";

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
        OpenGardenWhileItCannotBeMown();
        var money = _player.GetMoneyCount();
        if (money != _lastMoney || count != _lastStackCount)
        {
            _lastMoney = money;
            _lastDealTime = Time.TimeSinceStart;
        }
        // Nothing carried, earned or paid for a long while: caught on furniture, so try another way.
        if (IsWedged(position) || Time.TimeSinceStart - MathF.Max(_lastDealTime, _lastProgressTime) > NothingHappensTime)
        {
            _lastDealTime = Time.TimeSinceStart;
            StepOutFrom(position);
        }
        if (Time.TimeSinceStart < _stepOutUntil)
        {
            Activity = "stepping out";
            Steer(position, _stepOutPoint, hold: false);
            return;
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
        if (_unreachableMoney.Count > 0)
        {
            foreach (var gone in _unreachableMoney.Keys.Where(m => !m.IsAlive()).ToList()) _unreachableMoney.Remove(gone);
        }
        if (_moneyChased.Count > 0)
        {
            foreach (var gone in _moneyChased.Keys.Where(m => !m.IsAlive()).ToList()) _moneyChased.Remove(gone);
        }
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

    // The garden's slot waits for the lawn to be mown; where the scene has no lawn to mow, the test trigger opens it.
    private void OpenGardenWhileItCannotBeMown()
    {
        if (!GardenWaits() || MowingArea() is not null) return;
        _sequence!.TestOpenGarden();
    }

    private bool GardenWaits()
    {
        if (_sequence is null || _sequence.CurrentStep < GardenStep) return false;
        var garden = _sequence.GroundSlotToOpen;
        return garden.IsAlive() && !garden!.ActiveSelf;
    }

    private static GrassAreaManager? MowingArea()
    {
        var area = GrassAreaManager.Instance;
        return area is not null && area.IsAreaActivated && area.GrassComputeScript is not null ? area : null;
    }

    // Mows the area with the mowing route until the garden's slot comes on.
    private bool TryMow(Vector3 position)
    {
        if (!GardenWaits() || !_mowing.TryNext(position, out var target)) return false;
        Activity = "mowing the garden";
        Steer(position, target, hold: false);
        return true;
    }

    // Pays the cheapest slot on offer once the wallet covers it (or holds enough for a good part of it).
    private bool TryPay(Vector3 position)
    {
        GroundSlot? target = null;
        foreach (var slot in _slots)
        {
            if (!slot.IsAlive() || !slot.IsActiveAndEnabled || slot.IsOpened || slot.Zone is null) continue;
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
        GoToZone(position, zone);
        return true;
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
            if (!m.IsAlive() || m.IsCollected) continue;
            if (_unreachableMoney.TryGetValue(m, out var retry) && Time.TimeSinceStart < retry) continue;
            var d = Vector3.DistanceSquared(m.Transform.Position, position);
            if (d < best)
            {
                best = d;
                nearest = m;
            }
        }
        if (nearest is null) return false;
        // A pile that landed between cribs or by a wall may be out of reach: try the others and come back later.
        var chased = _moneyChased.GetValueOrDefault(nearest) + Time.DeltaTime;
        _moneyChased[nearest] = chased;
        if (chased > MoneyChaseLimit)
        {
            _unreachableMoney[nearest] = Time.TimeSinceStart + MoneyRetryTime;
            _moneyChased.Remove(nearest);
            return false;
        }
        Activity = "collecting money";
        Steer(position, nearest.Transform.Position, hold: false);
        return true;
    }

    private bool TryServe(Vector3 position)
    {
        var stack = _player!.StackController;
        if (stack is null || stack.Count == 0) return false;
        ChildController? target = null;
        var best = float.MaxValue;
        foreach (var child in _children)
        {
            if (!child.IsActiveAndEnabled || !child.HaveDemand || !Carries(stack, child.DemandType)) continue;
            var d = Vector3.DistanceSquared(child.Transform.Position, position);
            if (d < best)
            {
                best = d;
                target = child;
            }
        }
        if (target?.Zone is null) return false;
        Activity = "serving " + target.Name;
        GoToZone(position, target.Zone);
        return true;
    }

    private bool TryTrash(Vector3 position)
    {
        var stack = _player!.StackController;
        if (_trash?.Zone is null || stack is null || stack.Count == 0) return false;
        // Only items nobody asks for go to the bin, and only when they block the stack.
        var top = stack.Resources[^1].ResourceType;
        if (!AnyDemand() || IsWanted(top)) return false;
        if (stack.IsStackNotFull() && AnySourceFor(stack)) return false;
        Activity = "emptying into the trash";
        GoToZone(position, _trash.Zone);
        return true;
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
            if (!source.IsActiveAndEnabled || source.Zone is null) continue;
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
        GoToZone(position, target.Zone);
        return true;
    }

    private void GoToZone(Vector3 position, PlayerInteractionController zone)
    {
        var inside = zone.IsPlayerEntered() && zone.GetPlayerController() == _player;
        if (!inside)
        {
            _heldZone = null;
            Steer(position, zone.Transform.Position, hold: false);
            return;
        }
        Push(0f, 0f);
        if (_heldZone != zone)
        {
            _heldZone = zone;
            _lastProgressTime = Time.TimeSinceStart;
        }
        // The zone speaks once per entry: when nothing has happened for a while, leave and come back.
        if (Time.TimeSinceStart - _lastProgressTime < StuckTime + zone.WaitToAction) return;
        var away = position - zone.Transform.Position;
        away.Y = 0f;
        away = away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : Vector3.UnitX;
        _stepOutPoint = zone.Transform.Position + away * 4f;
        _stepOutUntil = Time.TimeSinceStart + StepOutTime;
        _lastProgressTime = Time.TimeSinceStart + StepOutTime;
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

    private void Steer(Vector3 from, Vector3 to, bool hold)
    {
        if (!hold) to = Navigate(from, to);
        var delta = to - from;
        delta.Y = 0f;
        var distance = delta.Length();
        if (hold || distance < 0.05f)
        {
            Push(0f, 0f);
            return;
        }
        // Invert the movement's heading mapping: yaw = atan2(v, -h) - 103 degrees.
        var yaw = MathF.Atan2(delta.X, delta.Z) * (180f / MathF.PI);
        var phi = (yaw + HeadingOffset) * (MathF.PI / 180f);
        var push = Math.Clamp(distance / SlowDownDistance, MinimumPush, 1f);
        Push(-MathF.Cos(phi) * push, MathF.Sin(phi) * push);
    }

    // Walks around stations and cribs: when the way is blocked, heads off at an angle for a moment.
    private Vector3 Navigate(Vector3 from, Vector3 to)
    {
        if (Time.TimeSinceStart < _detourUntil) return _detour;
        if (WallBetween(from, to) && BestDoorway(from, to) is { } door) to = door;
        var delta = to - from;
        delta.Y = 0f;
        var distance = delta.Length();
        if (distance < 0.6f) return to;
        var direction = delta / distance;
        if (IsClear(from, direction, distance)) return to;
        ReadOnlySpan<float> angles = [40f, -40f, 80f, -80f, 120f, -120f];
        foreach (var angle in angles)
        {
            var turned = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * (MathF.PI / 180f)));
            if (!IsClear(from, turned, 2.5f)) continue;
            _detour = from + turned * 2.5f;
            _detourUntil = Time.TimeSinceStart + 0.35f;
            return _detour;
        }
        return to;
    }

    // The open doorway that makes the shortest way to the goal among those the carer can walk straight to;
    // standing in one, a point just through it on the goal's side.
    private Vector3? BestDoorway(Vector3 from, Vector3 to)
    {
        Vector3? best = null;
        var bestCost = float.MaxValue;
        foreach (var doorway in _doorways)
        {
            if (!doorway.IsAlive() || !doorway.IsActiveAndEnabled) continue;
            var d = doorway.Transform.Position;
            d.Y = from.Y;
            var across = doorway.Transform.Forward;
            across.Y = 0f;
            var here = Vector3.Dot(from - d, across);
            var there = Vector3.Dot(to - d, across);
            var near = Vector3.Distance(from, d);
            // A doorway only helps when the goal lies on its other side.
            if (near >= DoorwayReach && MathF.Sign(here) == MathF.Sign(there)) continue;
            if (near < DoorwayReach)
            {
                var side = there >= 0f ? 1f : -1f;
                var through = d + across * (side * DoorwayReach * 1.5f);
                if (!WallBetween(from, through)) return through;
                continue;
            }
            if (WallBetween(from, d)) continue;
            var cost = near + Vector3.Distance(d, to);
            if (cost >= bestCost) continue;
            bestCost = cost;
            best = d;
        }
        return best;
    }

    private static bool WallBetween(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        delta.Y = 0f;
        var distance = delta.Length();
        if (distance < 0.01f) return false;
        return Physics.Raycast(from + Vector3.UnitY * 0.6f, delta / distance, out _, distance, 1 << Doorway.WallLayer, QueryTriggerInteraction.Ignore);
    }

    private bool IsClear(Vector3 from, Vector3 direction, float distance)
    {
        var side = Vector3.Cross(Vector3.UnitY, direction) * 0.42f;
        var start = from + Vector3.UnitY * 0.6f + direction * 0.5f;
        var length = MathF.Max(0.05f, distance - 0.5f);
        return !Blocked(start, direction, length) && !Blocked(start + side, direction, length) && !Blocked(start - side, direction, length);
    }

    private bool Blocked(Vector3 start, Vector3 direction, float length)
        => Physics.Raycast(start, direction, out var hit, length, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore)
           && hit.Rigidbody is null;

    // Pushing the stick for a while without getting anywhere: caught between furniture and a wall.
    private bool IsWedged(Vector3 position)
    {
        var flat = position - _lastMovedFrom;
        flat.Y = 0f;
        if (!_pushing || flat.Length() > WedgedDistance)
        {
            _lastMovedFrom = position;
            _lastMovedTime = Time.TimeSinceStart;
            return false;
        }
        return Time.TimeSinceStart - _lastMovedTime > WedgedTime;
    }

    private void StepOutFrom(Vector3 position)
    {
        _lastMovedFrom = position;
        _lastMovedTime = Time.TimeSinceStart;
        var start = GameRandom.Range(0, 8);
        for (var k = 0; k < 8; k++)
        {
            var angle = (start + k) * (MathF.PI / 4f);
            var direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
            if (!IsClear(position, direction, 2.5f)) continue;
            _stepOutPoint = position + direction * 2.5f;
            _stepOutUntil = Time.TimeSinceStart + StepOutTime;
            return;
        }
    }

    private void Push(float horizontal, float vertical)
    {
        _pushing = horizontal != 0f || vertical != 0f;
        EngineRuntime.Current.Input.SetJoystickOverride(horizontal, vertical);
    }
}
