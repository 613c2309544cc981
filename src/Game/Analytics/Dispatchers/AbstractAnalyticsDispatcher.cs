namespace KiruGames.Analytics;

/// <summary>
/// Base of the dispatchers: on creation it takes every listener of contract <typeparamref name="T"/>
/// on its own scene object and below (active objects only, in hierarchy order), once.
/// </summary>
public abstract class AbstractAnalyticsDispatcher<T> : Behaviour where T : class
{
    [NonSerialized] private T[] _listeners = [];

    /// <summary>The listeners found on creation.</summary>
    public IReadOnlyList<T> Listeners => _listeners;

    /// <summary>Finds the listeners; a derived dispatcher calls this first, then subscribes.</summary>
    protected override void Awake() => _listeners = GameObject.GetComponentsInChildren<T>();

    /// <summary>Calls <paramref name="call"/> on every listener still alive, in order, with the same arguments.</summary>
    protected void Emit<TArg>(Action<T, TArg> call, TArg argument)
    {
        // The end is fixed now: the list never changes after creation anyway.
        var listeners = _listeners;
        for (var i = 0; i < listeners.Length; i++)
        {
            var listener = listeners[i];
            if (listener is EngineObject engineObject && !engineObject.IsAlive()) continue;
            // A failing listener must not cut the game event that raised this one, nor the listeners after it.
            try
            {
                call(listener, argument);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, listener as EngineObject);
            }
        }
    }

    /// <summary>A new bag with the helper's common parameters.</summary>
    protected static AnalyticsParameters CommonBag(CommonAnalyticsParamHelper? helper)
    {
        var bag = new AnalyticsParameters();
        if (helper.IsAlive()) helper!.AddCommonParams(ref bag);
        return bag;
    }

    /// <summary>A new bag with the helper's cohort.</summary>
    protected static AnalyticsParameters CohortBag(CommonAnalyticsParamHelper? helper)
    {
        var bag = new AnalyticsParameters();
        if (helper.IsAlive()) helper!.AddCohort(ref bag);
        return bag;
    }
}
