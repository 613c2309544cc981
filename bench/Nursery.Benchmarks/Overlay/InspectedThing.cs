using System.Numerics;
using Engine;

namespace Nursery.Benchmarks.Overlay;

/// <summary>A component with the usual kinds of fields, for the inspector to show.</summary>
public sealed class InspectedThing : Behaviour
{
    public float speed = 2.5f;
    public int count = 3;
    public bool flag = true;
    public string title = "thing";
    public Vector3 offset = new(1, 2, 3);
    public Color tint = new(1, 0.5f, 0.2f, 1);
    public GameObject? other;

    public void TestPing() => count++;
}
