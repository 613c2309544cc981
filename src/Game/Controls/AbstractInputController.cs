namespace Game.Controls;

/// <summary>
/// Turns a pointer into three events (tap, move, release) carrying the pointer's position on a
/// flat plane in front of the camera: screen right is +x, screen up is +z, in world units.
/// </summary>
public abstract class AbstractInputController : Behaviour
{
    /// <summary>Events are produced only while this is set.</summary>
    [Authored] public bool IsInputEnabled;

    /// <summary>The pointer went down, at this plane position.</summary>
    public event Action<Vector3>? MouseTapEvent;

    /// <summary>The pointer is held, at this plane position (every frame while held).</summary>
    public event Action<Vector3>? MouseMoveEvent;

    /// <summary>The pointer went up, at this plane position.</summary>
    public event Action<Vector3>? MouseReleaseEvent;

    /// <summary>Subscribes one handler to each of the three events.</summary>
    public void AddListeners(Action<Vector3> tap, Action<Vector3> move, Action<Vector3> release)
    {
        MouseTapEvent += tap;
        MouseMoveEvent += move;
        MouseReleaseEvent += release;
    }

    /// <summary>Removes what <see cref="AddListeners"/> added.</summary>
    public void RemoveListeners(Action<Vector3> tap, Action<Vector3> move, Action<Vector3> release)
    {
        MouseTapEvent -= tap;
        MouseMoveEvent -= move;
        MouseReleaseEvent -= release;
    }

    /// <summary>Returns the controller to its resting state; nothing in the base.</summary>
    public virtual void Reset()
    {
    }

    /// <summary>Raises <see cref="MouseTapEvent"/>.</summary>
    protected void OnTap(Vector3 position) => MouseTapEvent?.Invoke(position);

    /// <summary>Raises <see cref="MouseMoveEvent"/>.</summary>
    protected void OnMove(Vector3 position) => MouseMoveEvent?.Invoke(position);

    /// <summary>Raises <see cref="MouseReleaseEvent"/>.</summary>
    protected void OnRelease(Vector3 position) => MouseReleaseEvent?.Invoke(position);
}
