namespace Game.Flow;

/// <summary>Makes one copy of each particle effect at start, out of sight, and removes it after 5 s, so the first real one does not stutter.</summary>
public sealed class ParticleSystemLoader : Behaviour
{
    [Authored] private Vector3 _spawnPostion;
    [Authored] private List<ParticleSystem> _particleSystems = new();

    /// <inheritdoc />
    protected override void Start()
    {
        for (var i = 0; i < _particleSystems.Count; i++)
        {
            if (_particleSystems[i] is not { } template) continue;
            var copy = EngineObject.Instantiate(template, _spawnPostion, Quaternion.Identity);
            EngineObject.Destroy(copy.GameObject, 5f);
        }
    }
}
