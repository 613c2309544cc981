namespace Game.Bot;

/// <summary>
/// Takes the bot's carer from where it stands to a goal along the shortest way on the navigation grid,
/// through whatever doors are open. It notices when the carer pushes without getting anywhere (something
/// the grid cannot see is in the way), backs off, marks the spot and plans around it; a goal it cannot
/// reach, or keeps getting stuck on, is given up for a while so the bot does something else.
/// </summary>
public sealed class BotWalker
{
    private const float WaypointReach = 0.35f;
    private const float GoalMovedDistance = 0.75f;
    private const float StuckTime = 1.2f;
    private const float StuckDistance = 0.25f;
    private const float BackOffTime = 0.45f;
    private const float AvoidRadius = 0.6f;
    private const float ResampleRadius = 5f;
    private const float AvoidTime = 12f;
    private const int StucksBeforeGivingUp = 3;
    private const float StuckMemory = 30f;
    private const float GiveUpTime = 25f;
    private const float ArrivedWaitTime = 1.5f;
    private const float ReplanInterval = 0.5f;
    private const float PauseTime = 0.25f;
    private const float SlowDownDistance = 2f;
    private const float MinimumPush = 0.35f;
    private const float HeadingOffset = 103f;

    private readonly BotNavigationGrid _grid = new();
    private readonly List<Vector3> _path = new();
    private readonly Dictionary<object, float> _givenUpUntil = new();
    private readonly List<object> _expired = new();
    private object? _goal;
    private Vector3 _goalPoint;
    private int _next;
    private float _plannedAt;
    private Vector3 _progressFrom;
    private float _progressTime;
    private float _backOffUntil;
    private Vector3 _backOffPoint;
    private int _stucks;
    private float _firstStuck;
    private float _arrivedAt = -1f;
    private int _layoutSignature = int.MinValue;
    private float _lastCall = float.MinValue;

    /// <summary>The grid the ways are planned on.</summary>
    public BotNavigationGrid Grid => _grid;

    /// <summary>How many times the carer got stuck and had to back off, for logs and tests.</summary>
    public int StuckCount { get; private set; }

    /// <summary>How many goals were given up as out of reach, for logs and tests.</summary>
    public int GiveUpCount { get; private set; }

    /// <summary>Whether the walker gave up on a goal a short while ago.</summary>
    public bool HasGivenUp(object goal, float now) => _givenUpUntil.TryGetValue(goal, out var until) && now < until;

    /// <summary>Gives up on a goal for a while (the caller found it cannot be done from here).</summary>
    public void GiveUp(object goal, float now)
    {
        _givenUpUntil[goal] = now + GiveUpTime;
        GiveUpCount++;
        if (ReferenceEquals(goal, _goal)) _goal = null;
    }

    /// <summary>Takes a goal given up back, to be tried again at once.</summary>
    public void Forgive(object goal) => _givenUpUntil.Remove(goal);

    /// <summary>
    /// The point to steer at now on the way to a goal; false when the goal is out of reach (it is given up).
    /// The layout signature changes whenever walls, doors or furniture may have changed: the floor is sampled again.
    /// </summary>
    public bool TryNextPoint(Vector3 from, Vector3 to, object goal, int layoutSignature, float now, out Vector3 point)
    {
        point = to;
        Forget(now);
        // Standing still on purpose in between (in a zone, answering a popup) is not being stuck.
        if (now - _lastCall > PauseTime) ResetProgress(from, now);
        _lastCall = now;
        if (HasGivenUp(goal, now)) return false;
        if (layoutSignature != _layoutSignature || !_grid.IsBuilt)
        {
            _layoutSignature = layoutSignature;
            _grid.Build(from);
            _goal = null;
        }
        if (!ReferenceEquals(goal, _goal))
        {
            _goal = goal;
            _stucks = 0;
            _arrivedAt = -1f;
            if (!Plan(from, to, now)) return GiveUpNow(goal, now);
        }
        if (now < _backOffUntil)
        {
            point = _backOffPoint;
            return true;
        }
        // The goal moved, or the carer was pushed off the way so that its next corner is out of sight.
        if (Flat(to - _goalPoint) > GoalMovedDistance || (now - _plannedAt > ReplanInterval && !_grid.LineIsFree(from, _path[_next], now)))
        {
            if (!Plan(from, to, now)) return GiveUpNow(goal, now);
        }
        if (IsStuck(from, now))
        {
            if (++_stucks == 1 || now - _firstStuck > StuckMemory)
            {
                _stucks = 1;
                _firstStuck = now;
            }
            StuckCount++;
            if (_stucks >= StucksBeforeGivingUp) return GiveUpNow(goal, now);
            BackOff(from, now);
            point = _backOffPoint;
            return true;
        }
        if (_path.Count == 0) return GiveUpNow(goal, now);
        while (_next < _path.Count - 1 && (Flat(_path[_next] - from) < WaypointReach || _grid.LineIsFree(from, _path[_next + 1], now))) _next++;
        point = _path[_next];
        // At the end of the way and still not there: the goal lies where the carer cannot stand.
        if (_next == _path.Count - 1 && Flat(point - from) < WaypointReach)
        {
            if (_arrivedAt < 0f) _arrivedAt = now;
            else if (now - _arrivedAt > ArrivedWaitTime) return GiveUpNow(goal, now);
        }
        else
        {
            _arrivedAt = -1f;
        }
        return true;
    }

    private bool Plan(Vector3 from, Vector3 to, float now)
    {
        _goalPoint = to;
        _plannedAt = now;
        _next = 0;
        if (_grid.TryFindPath(from, to, now, _path)) return true;
        _path.Clear();
        return false;
    }

    private bool GiveUpNow(object goal, float now)
    {
        GiveUp(goal, now);
        _path.Clear();
        return false;
    }

    private bool IsStuck(Vector3 at, float now)
    {
        if (Flat(at - _progressFrom) > StuckDistance)
        {
            ResetProgress(at, now);
            return false;
        }
        return now - _progressTime > StuckTime;
    }

    // Look at the floor around again (a piece of furniture may have come since), back the way it came,
    // mark the spot it could not pass (something the physics sampling does not see, like a body) and plan around it.
    private void BackOff(Vector3 at, float now)
    {
        _grid.Resample(at, ResampleRadius);
        var ahead = _path.Count > 0 ? _path[Math.Min(_next, _path.Count - 1)] - at : Vector3.Zero;
        ahead.Y = 0f;
        var direction = ahead.LengthSquared() > 1e-4f ? Vector3.Normalize(ahead) : new Vector3(MathF.Sin(now), 0f, MathF.Cos(now));
        _grid.Avoid(at + direction * AvoidRadius, AvoidRadius, now + AvoidTime);
        _backOffPoint = at - direction * 1.5f;
        if (!_grid.IsFree(_backOffPoint)) _backOffPoint = at + Vector3.Cross(Vector3.UnitY, direction) * 1.5f;
        _backOffUntil = now + BackOffTime;
        ResetProgress(at, now + BackOffTime);
        _goalPoint = new Vector3(float.MaxValue, 0f, 0f);
    }

    private void ResetProgress(Vector3 at, float now)
    {
        _progressFrom = at;
        _progressTime = now;
    }

    private void Forget(float now)
    {
        if (_givenUpUntil.Count == 0) return;
        foreach (var (goal, until) in _givenUpUntil)
        {
            if (now >= until || goal is EngineObject o && !o.IsAlive()) _expired.Add(goal);
        }
        foreach (var goal in _expired) _givenUpUntil.Remove(goal);
        _expired.Clear();
    }

    /// <summary>
    /// The joystick that walks the carer from one point toward another: the movement turns the stick's
    /// heading by 103 degrees (yaw = atan2(v, -h) - 103), and the push eases off over the last two units.
    /// </summary>
    public static Vector2 StickToward(Vector3 from, Vector3 to)
    {
        var delta = to - from;
        delta.Y = 0f;
        var distance = delta.Length();
        if (distance < 0.05f) return Vector2.Zero;
        var yaw = MathF.Atan2(delta.X, delta.Z) * (180f / MathF.PI);
        var phi = (yaw + HeadingOffset) * (MathF.PI / 180f);
        var push = Math.Clamp(distance / SlowDownDistance, MinimumPush, 1f);
        return new Vector2(-MathF.Cos(phi) * push, MathF.Sin(phi) * push);
    }

    private static float Flat(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);
}
