namespace Engine.Core;

/// <summary>
/// Destroy in the engine: requests are marked at once (the object reports destroyed and leaves the
/// frame lists) and torn down at the end of the frame, delayed ones when their time comes; a scene
/// unload tears down every root at once. Teardown calls disable, then destroy, in execution order.
/// </summary>
internal sealed class ObjectTeardown(EngineRuntime runtime)
{
    private readonly List<EngineObject> _queue = new();
    private readonly List<(EngineObject Target, double At)> _delayed = new();

    /// <summary>Marks an object destroyed now; it is torn down at the end of the frame, or once <paramref name="delay"/> seconds have passed.</summary>
    public void Request(EngineObject obj, float delay)
    {
        if (obj is Transform)
            throw new InvalidOperationException($"The transform of '{obj.Name}' cannot be destroyed on its own; destroy its game object.");
        if (delay > 0f)
        {
            _delayed.Add((obj, runtime.TimeState.TimeSinceStart + delay));
            return;
        }
        MarkDestroyed(obj);
        _queue.Add(obj);
        LeaveFrameLists(obj);
    }

    // A destroyed component gets no more frame calls, even before its teardown.
    private void LeaveFrameLists(EngineObject obj)
    {
        switch (obj)
        {
            case Component c:
                if (c._started && c._enabledActive) runtime.RemoveFromFrameLists(c);
                break;
            case GameObject go:
                foreach (var c in go._components) LeaveFrameLists(c);
                foreach (var child in go.Transform._children) LeaveFrameLists(child.GameObject);
                break;
        }
    }

    private static void MarkDestroyed(EngineObject obj)
    {
        obj._destroyRequested = true;
        if (obj is GameObject go)
        {
            foreach (var c in go._components) c._destroyRequested = true;
            foreach (var child in go.Transform._children) MarkDestroyed(child.GameObject);
        }
    }

    /// <summary>Queues the delayed destroys whose time has come.</summary>
    public void ProcessDelayed()
    {
        if (_delayed.Count == 0) return;
        var now = runtime.TimeState.TimeSinceStart;
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var (target, at) = _delayed[i];
            if (at > now) continue;
            _delayed.RemoveAt(i);
            if (target._destroyRequested) continue;
            MarkDestroyed(target);
            _queue.Add(target);
            LeaveFrameLists(target);
        }
    }

    /// <summary>Tears down everything queued, and what that teardown destroys in turn.</summary>
    public void Flush()
    {
        // Teardown can destroy more (OnDestroy of one object destroying another); loop until quiet.
        while (_queue.Count > 0)
        {
            var batch = _queue.ToArray();
            _queue.Clear();
            foreach (var obj in batch) TearDown(obj);
        }
    }

    private void TearDown(EngineObject obj)
    {
        if (obj._tornDown) return;
        switch (obj)
        {
            case GameObject go:
                var all = runtime.RentComponentList();
                CollectSubtree(go, all);
                all.Sort(EngineRuntime.CompareOrder);
                foreach (var c in all) DisableForTeardown(c);
                foreach (var c in all) DestroyComponentNow(c);
                runtime.ReturnComponentList(all);
                MarkTornDown(go);
                var parent = go.Transform.Parent;
                if (parent is not null) parent._children.Remove(go.Transform);
                else go._scene?.RemoveRoot(go);
                break;
            case Component component:
                DisableForTeardown(component);
                DestroyComponentNow(component);
                component._gameObject._components.Remove(component);
                break;
        }
    }

    private static void CollectSubtree(GameObject go, List<Component> into)
    {
        foreach (var c in go._components) into.Add(c);
        foreach (var child in go.Transform._children) CollectSubtree(child.GameObject, into);
    }

    private static void MarkTornDown(GameObject go)
    {
        go._tornDown = true;
        go._destroyRequested = true;
        foreach (var child in go.Transform._children) MarkTornDown(child.GameObject);
    }

    private void DisableForTeardown(Component c)
    {
        if (!c._enabledActive) return;
        c._enabledActive = false;
        runtime.OnComponentDisabled(c);
        if (c._typeInfo.Has(LifecycleMoments.OnDisable)) EngineRuntime.Invoke(c, LifecycleMoments.OnDisable);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c._tornDown) return;
        c._destroyRequested = true;
        if (c._awoken && c._typeInfo.Has(LifecycleMoments.OnDestroy)) EngineRuntime.Invoke(c, LifecycleMoments.OnDestroy);
        c._tornDown = true;
        runtime.ForgetStart(c);
    }

    /// <summary>Tears down every root of a scene at once (scene unload, shutdown).</summary>
    public void UnloadScene(Scene scene)
    {
        foreach (var root in scene._roots.ToArray())
        {
            MarkDestroyed(root);
            TearDown(root);
        }
        scene.IsLoaded = false;
        Flush();
    }
}
