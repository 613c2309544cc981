using Engine;
using System.Numerics;

namespace Samples;

/// <summary>Turns a target about the vertical axis; the sample scene's example component.</summary>
public sealed class SampleSpinner : Behaviour
{
    [Authored] private float _degreesPerSecond = 45f;
    [Authored] private Transform? _target;

    public float DegreesPerSecond => _degreesPerSecond;

    public Transform? Target => _target;

    protected override void Update()
    {
        if (!_target.IsAlive()) return;
        _target!.Rotate(Vector3.UnitY, _degreesPerSecond * Time.DeltaTime, Space.World);
    }
}
