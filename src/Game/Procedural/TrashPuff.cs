namespace Game.Procedural;

/// <summary>A puff of smoke from the bin each time it swallows an item.</summary>
public sealed class TrashPuff : Behaviour
{
    [Authored] private TrashController? _trash;
    [Authored] private ParticleSystem? _smoke;

    protected override void OnEnable()
    {
        if (_trash is not null) _trash.TrashedEvent += Puff;
    }

    protected override void OnDisable()
    {
        if (_trash is not null) _trash.TrashedEvent -= Puff;
    }

    private void Puff(ResourceType type) => _smoke?.Emit(12);
}
