namespace Engine.Tests.Core;

/// <summary>Holds references and collections, to see how copies treat them.</summary>
internal sealed class Holder : Behaviour
{
    public GameObject? target;
    public Holder? other;
    public List<Transform> transforms = new();
    public int[] numbers = [];
    public Payload payload = new();
    public Material? material;
    public Dictionary<string, int> cache = new();
    public event Action? Poked;

    public void Poke() => Poked?.Invoke();

    public bool HasListeners => Poked is not null;
}
