namespace KiruGames.Analytics;

/// <summary>The entry point for free-form events of game code; the first one in the scene registers, later ones remove themselves.</summary>
public sealed class GenericAnalyticsDispatcher : AbstractAnalyticsDispatcher<IGenericAnalyticsListener>
{
    // The dispatcher of each run.
    private static readonly RunLocal<GenericAnalyticsDispatcher?> s_instance = new();

    [Authored] private CommonAnalyticsParamHelper? _commonAnalyticsParamHelper;

    protected override void Awake()
    {
        base.Awake();
        if (s_instance.Value.IsAlive())
        {
            Destroy(this);
            return;
        }
        s_instance.Value = this;
    }

    /// <summary>Emits <paramref name="eventName"/> with an empty bag.</summary>
    public static void CustomEvent(string eventName) => CustomEvent(eventName, new AnalyticsParameters());

    /// <summary>Emits <paramref name="eventName"/> with the given bag, unchanged.</summary>
    public static void CustomEvent(string eventName, AnalyticsParameters parameters)
    {
        if (!s_instance.Value.IsAlive()) return;
        s_instance.Value!.Emit(static (l, r) => l.OnCustomEvent(r), new AnalyticsEventData(eventName, parameters));
    }

    /// <summary>Emits <paramref name="eventName"/> with a bag holding the cohort.</summary>
    public static void CustomEventWithDefaultParams(string eventName) => CustomEventWithDefaultParams(eventName, new AnalyticsParameters());

    /// <summary>Adds the cohort to the given bag and emits it.</summary>
    public static void CustomEventWithDefaultParams(string eventName, AnalyticsParameters parameters)
    {
        if (!s_instance.Value.IsAlive()) return;
        var helper = s_instance.Value!._commonAnalyticsParamHelper;
        if (helper.IsAlive()) helper!.AddCohort(ref parameters);
        CustomEvent(eventName, parameters);
    }
}
