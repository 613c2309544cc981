using System.Numerics;
using Engine;

namespace KiruGames;

/// <summary>Remembers every body under this object as it was on creation and puts them all back, at rest, on <see cref="Reset"/>.</summary>
public sealed class RigidbodyResetter : Behaviour
{
    [NonSerialized] private Rigidbody[] _bodies = [];
    [NonSerialized] private Quaternion[] _localRotations = [];
    [NonSerialized] private Vector3[] _localPositions = [];

    /// <summary>How many bodies are remembered.</summary>
    public int BodyCount => _bodies.Length;

    /// <inheritdoc />
    protected override void Awake()
    {
        _bodies = GameObject.GetComponentsInChildren<Rigidbody>().ToArray();
        _localRotations = new Quaternion[_bodies.Length];
        _localPositions = new Vector3[_bodies.Length];
        for (var i = 0; i < _bodies.Length; i++)
        {
            _localRotations[i] = _bodies[i].Transform.LocalRotation;
            _localPositions[i] = _bodies[i].Transform.LocalPosition;
        }
    }

    /// <summary>Stops every remembered body and returns it to its pose on creation.</summary>
    public void Reset()
    {
        for (var i = 0; i < _bodies.Length; i++)
        {
            var body = _bodies[i];
            if (!body.IsAlive()) continue;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
            body.Transform.LocalPosition = _localPositions[i];
            body.Transform.LocalRotation = _localRotations[i];
        }
    }
}
