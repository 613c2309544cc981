using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine.Physics;

/// <summary>
/// Turns the pairs seen in each step into enter, stay and exit notices and delivers them to the
/// components of both objects. Pairs live in a dictionary keyed by the two registrations, so a
/// steady scene adds and removes nothing and allocates nothing.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<ulong, ContactPair> _pairs = new(256);
    private readonly List<ulong> _gone = new(64);
    private readonly List<PairEvent> _events = new(256);
    private readonly List<Component> _receivers = new(16);
    private readonly Collision _collision = new();
    private int _step;

    public int PairCount => _pairs.Count;

    public void BeginStep() => _step++;

    /// <summary>Notes that two colliders touch (or overlap, for triggers) in this step.</summary>
    public void Seen(Collider a, Collider b, bool trigger, Vector3 point, Vector3 normalTowardA, Vector3 velocityOfARelativeToB)
    {
        if (b._registration < a._registration)
        {
            (a, b) = (b, a);
            normalTowardA = -normalTowardA;
            velocityOfARelativeToB = -velocityOfARelativeToB;
        }
        var key = ((ulong)(uint)a._registration << 32) | (uint)b._registration;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(_pairs, key, out var existed);
        if (!existed)
        {
            pair.A = a;
            pair.B = b;
            pair.IsTrigger = trigger;
        }
        pair.LastSeenStep = _step;
        pair.Point = point;
        pair.Normal = normalTowardA;
        pair.RelativeVelocity = velocityOfARelativeToB;
    }

    /// <summary>Works out the notices of this step and delivers them.</summary>
    public void Deliver()
    {
        _events.Clear();
        foreach (var (key, _) in _pairs)
        {
            ref var pair = ref CollectionsMarshal.GetValueRefOrNullRef(_pairs, key);
            if (pair.LastSeenStep == _step)
            {
                _events.Add(new PairEvent { Kind = pair.Reported ? PairEventKind.Stay : PairEventKind.Enter, Pair = pair });
                pair.Reported = true;
            }
            else
            {
                if (pair.Reported) _events.Add(new PairEvent { Kind = PairEventKind.Exit, Pair = pair });
                _gone.Add(key);
            }
        }
        foreach (var key in _gone) _pairs.Remove(key);
        _gone.Clear();

        // Handlers may add, switch off or destroy colliders; the list above is already fixed.
        for (var i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            if (e.Pair.IsTrigger)
            {
                DeliverTrigger(e.Kind, e.Pair.A, e.Pair.B);
                DeliverTrigger(e.Kind, e.Pair.B, e.Pair.A);
            }
            else
            {
                DeliverCollision(e.Kind, e.Pair.A, e.Pair.B, e.Pair.Point, e.Pair.Normal, e.Pair.RelativeVelocity);
                DeliverCollision(e.Kind, e.Pair.B, e.Pair.A, e.Pair.Point, -e.Pair.Normal, -e.Pair.RelativeVelocity);
            }
        }
        _events.Clear();
    }

    /// <summary>Forgets every pair without notices (the world is being torn down).</summary>
    public void Clear()
    {
        _pairs.Clear();
        _events.Clear();
    }

    private void DeliverTrigger(PairEventKind kind, Collider self, Collider other)
    {
        var moment = kind switch
        {
            PairEventKind.Enter => LifecycleMoments.TriggerEnter,
            PairEventKind.Stay => LifecycleMoments.TriggerStay,
            _ => LifecycleMoments.TriggerExit,
        };
        if (!CollectReceivers(self, moment)) return;
        foreach (var c in _receivers)
        {
            if (c._destroyRequested) continue;
            try
            {
                switch (kind)
                {
                    case PairEventKind.Enter: c.InvokeTriggerEnter(other); break;
                    case PairEventKind.Stay: c.InvokeTriggerStay(other); break;
                    default: c.InvokeTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
        _receivers.Clear();
    }

    private void DeliverCollision(PairEventKind kind, Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var moment = kind switch
        {
            PairEventKind.Enter => LifecycleMoments.CollisionEnter,
            PairEventKind.Stay => LifecycleMoments.CollisionStay,
            _ => LifecycleMoments.CollisionExit,
        };
        if (!CollectReceivers(self, moment)) return;
        // One notice object is reused for every call; handlers must not keep it.
        var collision = _collision;
        foreach (var c in _receivers)
        {
            if (c._destroyRequested) continue;
            collision.Collider = other;
            collision.ThisCollider = self;
            collision.Point = point;
            collision.Normal = normal;
            collision.RelativeVelocity = relativeVelocity;
            try
            {
                switch (kind)
                {
                    case PairEventKind.Enter: c.InvokeCollisionEnter(collision); break;
                    case PairEventKind.Stay: c.InvokeCollisionStay(collision); break;
                    default: c.InvokeCollisionExit(collision); break;
                }
            }
            catch (Exception ex)
            {
                Log.Exception(ex, c);
            }
        }
        _receivers.Clear();
    }

    /// <summary>Components of the collider's object, and of its body's object when that is another one.</summary>
    private bool CollectReceivers(Collider self, LifecycleMoments moment)
    {
        _receivers.Clear();
        if (self._tornDown && self._gameObject is null) return false;
        Add(self._gameObject, moment);
        var body = self._lastBody;
        if (body is not null && body._gameObject != self._gameObject) Add(body._gameObject, moment);
        return _receivers.Count > 0;
    }

    private void Add(GameObject go, LifecycleMoments moment)
    {
        if (go is null || go._destroyRequested || !go.ActiveInHierarchy) return;
        foreach (var c in go._components)
        {
            if (!c._destroyRequested && c._typeInfo.Has(moment)) _receivers.Add(c);
        }
    }
}
