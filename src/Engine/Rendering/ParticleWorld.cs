namespace Engine.Rendering;

/// <summary>Steps every enabled particle effect once per frame, after the frame calls, and lists them for drawing.</summary>
public sealed class ParticleWorld : EngineSubsystem
{
    private readonly List<ParticleSystem> _systems = [];
    private ParticleSystem[] _stepping = new ParticleSystem[16];

    public static ParticleWorld Current => EngineRuntime.Current.GetSubsystem<ParticleWorld>();

    public IReadOnlyList<ParticleSystem> Systems => _systems;

    protected internal override void OnAfterUpdate()
    {
        var n = _systems.Count;
        if (_stepping.Length < n) _stepping = new ParticleSystem[Math.Max(n, _stepping.Length * 2)];
        _systems.CopyTo(_stepping);
        // A stop action may switch effects off while we step, so step a copy of the list.
        var dt = Time.DeltaTime;
        for (var i = 0; i < n; i++)
        {
            var ps = _stepping[i];
            _stepping[i] = null!;
            if (ps.WorldIndex >= 0) ps.Simulate(dt);
        }
    }

    internal void Add(ParticleSystem system)
    {
        if (system.WorldIndex >= 0) return;
        system.WorldIndex = _systems.Count;
        _systems.Add(system);
    }

    internal void Remove(ParticleSystem system)
    {
        var i = system.WorldIndex;
        if (i < 0 || i >= _systems.Count || _systems[i] != system) return;
        var last = _systems[^1];
        _systems[i] = last;
        last.WorldIndex = i;
        _systems.RemoveAt(_systems.Count - 1);
        system.WorldIndex = -1;
    }
}
