namespace Game.Grass;

/// <summary>The kind of pool that keeps idle cutting particle effects.</summary>
public enum PoolType
{
    Stack = 0,
    LinkedList = 1,
}
