/*
 * Names the user properties that UserDataProvider fills and hands to its listeners as key and
 * value. TotalIAPSpent goes out as a float and Currency as text, the others as integers.
 */
namespace KiruGames.Analytics;

/// <summary>Keys of the user properties.</summary>
public static class UserDataKeys
{
    public const string UniqueDaysKey = "UniqueDays";
    /// <summary>
    /// The text differs from the constant's name here; listeners receive the text.
    /// </summary>
    public const string TotalFSImpressionKey = "FSImpression";
    public const string TotalRVImpressionKey = "RVImpression";
    public const string TotalRVCompletedKey = "RVCompleted";
    /// <summary>
    /// Sent as level index plus one, so index 0 is reported as 1.
    /// </summary>
    public const string CurrentLevelKey = "CurrentLevel";
    public const string CurrentMoneyKey = "CurrentMoney";
    public const string TotalIAPSpentKey = "TotalIAPSpent";
    public const string CurrencyCodeKey = "Currency";
    public const string CohortKey = "Cohort";
    public const string TotalSessionCountKey = "TotalSessionCount";
    public const string TotalInGameTimeKey = "TotalInGameTime";
    public const string TotalInLevelTime = "TotalInLevelTime";
}
