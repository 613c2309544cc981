namespace Game.Tests.Support;

/// <summary>Starts the headless engine on the game's assets and reaches into the running room through public API only.</summary>
internal static class GameHost
{
    /// <summary>Where the open milk station's zone lies (the first room's at the start), read from the scene.</summary>
    public static Vector3 MilkZone => OnFloor(EngineObject.FindObjectsOfType<SourceController>()
        .First(s => s.IsActiveAndEnabled && s.ResourceType == ResourceType.Milk).Zone!.Transform.Position);

    /// <summary>Where the open bin's zone lies (the first room's at the start), read from the scene.</summary>
    public static Vector3 TrashZone => OnFloor(EngineObject.FindObjectsOfType<TrashController>()
        .First(t => t.IsActiveAndEnabled).Zone!.Transform.Position);

    private static Vector3 OnFloor(Vector3 p) => new(p.X, 0f, p.Z);

    /// <summary>Open floor in the middle of the first room, away from every zone.</summary>
    public static readonly Vector3 OpenFloor = new(1f, 0f, -3f);

    public static EngineHost Start(string? dataDirectory = null, string? assets = null, int seed = 1)
    {
        return new EngineHost(new EngineHostOptions
        {
            Modules = [GameModule.Register],
            InMemoryStore = dataDirectory is null,
            DataDirectory = dataDirectory,
            LogToConsole = false,
            Seed = seed,
            AssetsDirectory = assets ?? AssetLibrary.FindDefaultRoot(),
            RecordTo = TestRecordings.NextFile(),
        });
    }

    /// <summary>Loads the main scene and runs frames until it has started, or exactly <paramref name="frames"/> where a test is about the frame count.</summary>
    public static EngineHost StartMain(string? dataDirectory = null, int? frames = null)
    {
        var host = Start(dataDirectory);
        host.LoadScene("Main");
        if (frames is { } n) host.Step(n);
        else Started(host);
        return host;
    }

    public static T Find<T>() where T : class
        => EngineObject.FindFirstObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in the scene");

    public static PlayerController Player => Find<PlayerController>();

    public static PlayerStackController Stack => Player.StackController!;

    public static ChildController Child(string name)
        => EngineObject.FindObjectsOfType<ChildController>().Single(c => c.Name == name);

    /// <summary>Puts the carer at a point, at rest; the physics world picks the pose up before its next step.</summary>
    public static void Teleport(Vector3 position)
    {
        var player = Player;
        player.Transform.Position = position;
        var body = player.GetComponent<Rigidbody>();
        if (body is null) return;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>The point where the carer stands to serve a child.</summary>
    public static Vector3 ZoneOf(ChildController child) => child.Zone!.Transform.Position;

    public static int Stored(string key) => PreferenceStore.GetInt(key, int.MinValue);

    /// <summary>Runs frames until every live behaviour of the loaded scene has started.</summary>
    public static void Started(EngineHost host, int maxFrames = 10)
        => host.StepUntil($"the {host.ActiveScene.Name} scene has started",
            () => EngineObject.FindObjectsOfType<Behaviour>().All(b => b.HasStarted || !b.IsActiveAndEnabled), maxFrames);

    /// <summary>A tap on a widget as a finger makes it: down for one frame, then up.</summary>
    public static void Tap(EngineHost host, RectTransform widget)
    {
        var centre = widget.ScreenRect.Center;
        host.PointerDown(centre);
        host.Step();
        host.PointerUp(centre);
        host.Step();
    }

    /// <summary>Waits for an item jumping onto the stack to sit in its slot.</summary>
    public static void Landed(EngineHost host, ResourceController item, int maxFrames = 120)
        => host.StepUntil($"the {item.ResourceType} lands on the stack", () => !Tweens.IsTweening(item.Transform), maxFrames);

    /// <summary>Waits until the carer holds <paramref name="count"/> items, none of them still in the air.</summary>
    public static void Holding(EngineHost host, int count, int maxFrames = 600)
        => host.StepUntil($"the carer holds {count} item(s)",
            () => Stack.Count >= count && Stack.Resources.All(r => !Tweens.IsTweening(r.Transform)), maxFrames);

    /// <summary>Stands at the open milk station until the carer holds <paramref name="count"/> milk.</summary>
    public static void TakeMilk(EngineHost host, int count = 1, int maxFrames = 600)
    {
        Teleport(MilkZone);
        Holding(host, count, maxFrames);
    }

    /// <summary>Stands in a child's zone until the child has its item and turns happy.</summary>
    public static void Serve(EngineHost host, ChildController child, int maxFrames = 300)
    {
        Teleport(ZoneOf(child));
        var visual = child.GetComponent<ChildVisualController>()!;
        host.StepUntil($"{child.Name} is served", () => visual.IsHappy, maxFrames);
    }

    /// <summary>Waits for a served child's coin pile to come down on the floor, not picked up yet.</summary>
    public static void PileLanded(EngineHost host, int maxFrames = 120)
        => host.StepUntil("the coin pile lands", () => EngineObject.FindObjectsOfType<InteractableMoneyController>()
            .Any(p => !p.IsCollected && !Tweens.IsTweening(p.Transform)), maxFrames);

    /// <summary>
    /// Walks the carer to a point with the joystick only, as a player would: the stick points at the
    /// target through the movement's 13-degree turn, eases off near it and is let go on arrival. When it does not
    /// arrive the test fails naming the target (its expression) and where the carer stopped.
    /// </summary>
    public static void Walk(EngineHost host, Vector3 target, float within = 0.4f, int maxFrames = 900,
        [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(target))] string where = "")
    {
        if (WalkTo(host, target, within, maxFrames)) return;
        var at = Player.Transform.Position;
        throw new TimeoutException($"the carer did not reach {where} ({target.X:0.##}, {target.Z:0.##}) in {maxFrames} frames; it stopped at ({at.X:0.##}, {at.Z:0.##})");
    }

    /// <summary>Walks like <see cref="Walk"/> and says whether the carer arrived instead of failing.</summary>
    public static bool WalkTo(EngineHost host, Vector3 target, float within = 0.4f, int maxFrames = 900)
    {
        for (var frame = 0; frame < maxFrames; frame++)
        {
            var to = target - Player.Transform.Position;
            to.Y = 0f;
            var distance = to.Length();
            if (distance <= within)
            {
                host.SetJoystick(null, null);
                // A quarter second to brake, not a wait for rest: some tests catch what happens just after arrival.
                host.Step(15);
                return true;
            }
            var yaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
            var a = (yaw + 103f) * (MathF.PI / 180f);
            var push = Math.Clamp(distance / 2f, 0.3f, 1f);
            host.SetJoystick(-MathF.Cos(a) * push, MathF.Sin(a) * push);
            host.Step();
        }
        host.SetJoystick(null, null);
        return false;
    }
}
