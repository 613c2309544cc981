namespace Engine.Physics;

/// <summary>A trigger or collision notice waiting to be delivered after a step.</summary>
internal struct PairEvent
{
    public PairEventKind Kind;
    public ContactPair Pair;
}
