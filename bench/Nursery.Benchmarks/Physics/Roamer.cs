using System.Numerics;
using Engine;

namespace Nursery.Benchmarks.Physics;

/// <summary>Drives its body round a circle by setting the velocity every physics step, as the character does.</summary>
public sealed class Roamer : Behaviour
{
    public float phase;
    private Rigidbody _body = null!;

    protected override void Awake() => _body = GetComponent<Rigidbody>()!;

    protected override void FixedUpdate()
    {
        phase += 0.02f;
        _body.Velocity = new Vector3(MathF.Cos(phase), 0f, MathF.Sin(phase)) * 4f;
    }
}
