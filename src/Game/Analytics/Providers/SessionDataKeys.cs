/*
 * Names the entries SessionDataProvider writes into its bag, which is stored as JSON between
 * sessions, so renaming a key orphans values already saved under it.
 */
namespace KiruGames.Analytics;

/// <summary>Keys of the per-session bag.</summary>
public static class SessionDataKeys
{
    public const string SessionDurationKey = "SessionDuration";
    public const string SessionPlaytimeKey = "SessionPlaytime";
    public const string LevelsCompletedKey = "LevelsCompleted";
    public const string InterstitialCountKey = "InterstitialCount";
    public const string RvImpressionCountKey = "RvImpressionCount";
    public const string RvCompletedCountKey = "RvCompletedCount";
}
