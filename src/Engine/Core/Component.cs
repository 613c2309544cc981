using System.Numerics;

namespace Engine.Core;

/// <summary>
/// A piece of behaviour or data attached to a game object. The engine calls the lifecycle
/// methods a type overrides, and only those; see <see cref="LifecycleMoments"/>.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal GameObject _gameObject = null!;
    [NonSerialized] internal long _creationIndex;
    [NonSerialized] internal bool _awoken;
    [NonSerialized] internal bool _enabledActive;
    [NonSerialized] internal bool _started;
    [NonSerialized] internal BehaviourTypeInfo _typeInfo = null!;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject;

    public Transform Transform => _gameObject.Transform;

    public override string Name
    {
        get => _gameObject?.Name ?? string.Empty;
        set => _gameObject.Name = value;
    }

    public string Tag
    {
        get => _gameObject.Tag;
        set => _gameObject.Tag = value;
    }

    /// <summary>Whether the object's tag is exactly <paramref name="tag"/>.</summary>
    public bool CompareTag(string tag) => _gameObject.CompareTag(tag);

    /// <summary>Execution order of this component's type (see <see cref="ExecutionOrderAttribute"/>).</summary>
    public int ExecutionOrder => _typeInfo.Order;

    /// <summary>Whether this component's own switch is on; plain components have none and are always on.</summary>
    public virtual bool EnabledSelf => true;

    /// <summary>True while the object is active in the hierarchy and the component is enabled.</summary>
    public bool IsActiveAndEnabled => _enabledActive && !_destroyRequested;

    /// <summary>Whether the first-frame call has run.</summary>
    public bool HasStarted => _started;

    /// <summary>The first component of a type on this object; null when none.</summary>
    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();

    /// <summary>The first component of a type on this object, if any.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => _gameObject.TryGetComponent(out component);

    /// <summary>The first component of a type on this object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => _gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Every component of a type on this object and below it (a new array).</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
        => _gameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>The first component of a type on this object or above it.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
        => _gameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>Every component of a type on this object (a new array).</summary>
    public T[] GetComponents<T>() where T : class => _gameObject.GetComponents<T>();

    /// <summary>Once, when the component is created (or its object first becomes active).</summary>
    protected virtual void Awake() { }
    /// <summary>Each time the component becomes active and enabled.</summary>
    protected virtual void OnEnable() { }
    /// <summary>Once, before the first frame the component is active.</summary>
    protected virtual void Start() { }
    /// <summary>Each physics step.</summary>
    protected virtual void FixedUpdate() { }
    /// <summary>Each frame.</summary>
    protected virtual void Update() { }
    /// <summary>Each frame, after every <see cref="Update"/>.</summary>
    protected virtual void LateUpdate() { }
    /// <summary>Each time the component stops being active and enabled.</summary>
    protected virtual void OnDisable() { }
    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    /// <summary>Trigger and collision notices; the physics world calls them on both objects.</summary>
    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>Called after <see cref="EngineObject.Instantiate{T}(T, Transform?, bool)"/> copied this component's fields, before creation runs.</summary>
    protected virtual void OnCloned(Component source) { }

    /// <summary>Position of the object in world space; shorthand used all over game code.</summary>
    protected Vector3 WorldPosition => Transform.Position;

    // The engine calls the moments through these, so subclasses in any assembly override them as plain "protected".
    internal void InvokeMoment(LifecycleMoments moment)
    {
        switch (moment)
        {
            case LifecycleMoments.Awake: Awake(); break;
            case LifecycleMoments.OnEnable: OnEnable(); break;
            case LifecycleMoments.Start: Start(); break;
            case LifecycleMoments.FixedUpdate: FixedUpdate(); break;
            case LifecycleMoments.Update: Update(); break;
            case LifecycleMoments.LateUpdate: LateUpdate(); break;
            case LifecycleMoments.OnDisable: OnDisable(); break;
            case LifecycleMoments.OnDestroy: OnDestroy(); break;
            case LifecycleMoments.ApplicationQuit: OnApplicationQuit(); break;
        }
    }

    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void InvokeApplicationFocus(bool focused) => OnApplicationFocus(focused);
    internal void InvokeTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void InvokeTriggerStay(Collider other) => OnTriggerStay(other);
    internal void InvokeTriggerExit(Collider other) => OnTriggerExit(other);
    internal void InvokeCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void InvokeCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void InvokeCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void InvokeCloned(Component source) => OnCloned(source);

    internal void RefreshActivation()
    {
        if (_tornDown) return;
        var go = _gameObject;
        if (go.ActiveInHierarchy && !_awoken)
        {
            _awoken = true;
            if (_typeInfo.Has(LifecycleMoments.Awake)) EngineRuntime.Invoke(this, LifecycleMoments.Awake);
            if (_tornDown) return;
        }
        var desired = go.ActiveInHierarchy && EnabledSelf && !_destroyRequested && _awoken;
        if (desired && !_enabledActive)
        {
            _enabledActive = true;
            EngineRuntime.Current.OnComponentEnabled(this);
            if (_typeInfo.Has(LifecycleMoments.OnEnable)) EngineRuntime.Invoke(this, LifecycleMoments.OnEnable);
        }
        else if (!desired && _enabledActive)
        {
            _enabledActive = false;
            EngineRuntime.Current.OnComponentDisabled(this);
            if (_typeInfo.Has(LifecycleMoments.OnDisable)) EngineRuntime.Invoke(this, LifecycleMoments.OnDisable);
        }
    }
}
