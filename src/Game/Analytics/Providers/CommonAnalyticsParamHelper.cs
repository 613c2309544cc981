namespace KiruGames.Analytics;

/// <summary>Stamps the parameters most events carry: the cohort, the money and the total in-game time.</summary>
public class CommonAnalyticsParamHelper : Behaviour
{
    [NonSerialized] private UserDataProvider? _userDataProvider;
    [NonSerialized] private InGameTimeProvider? _inGameTimeProvider;

    protected override void Awake()
    {
        _userDataProvider = UserDataProvider.Instance;
        _inGameTimeProvider = InGameTimeProvider.Instance;
    }

    /// <summary>Sets the integer "Cohort".</summary>
    public virtual void AddCohort(ref AnalyticsParameters parameters)
        => parameters.SetInt(AnalyticsEventParamKeys.CohortKey, _userDataProvider.IsAlive() ? _userDataProvider!.Cohorts : 0);

    /// <summary>Sets "Cohort", then the integers "CurrentMoney" and "TotalInGameTime".</summary>
    public virtual void AddCommonParams(ref AnalyticsParameters parameters)
    {
        AddCohort(ref parameters);
        parameters.SetInt(AnalyticsEventParamKeys.CurrentMoneyKey, _userDataProvider.IsAlive() ? _userDataProvider!.CurrentMoney : 0);
        parameters.SetInt(AnalyticsEventParamKeys.TotalInGameTimeKey, _inGameTimeProvider.IsAlive() ? _inGameTimeProvider!.TotalInGameTime : 0);
    }
}
