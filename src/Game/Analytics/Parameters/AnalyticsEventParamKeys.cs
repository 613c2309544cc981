/*
 * Gives code that fills parameter bags one spelling per key; the strings appear unchanged in
 * logged events, so editing one renames that parameter there.
 */
namespace KiruGames.Analytics;

/// <summary>Parameter keys shared by the dispatchers.</summary>
public static class AnalyticsEventParamKeys
{
    public const string CohortKey = "Cohort";
    public const string CurrentMoneyKey = "CurrentMoney";
    public const string CurrentLevelKey = "CurrentLevel";
    public const string CurrentStepKey = "CurrentStep";
    public const string TotalInGameTimeKey = "TotalInGameTime";
    public const string DurationKey = "Duration";
    public const string GameContentOverKey = "GameContentOver";
}
