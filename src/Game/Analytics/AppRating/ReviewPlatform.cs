namespace KiruGames.AppRating;

/// <summary>Makes the platform's review manager; tests put a fake here.</summary>
public static class ReviewPlatform
{
    private static Func<IReviewManager> s_factory = static () => new UnavailableReviewManager();

    /// <summary>The maker of review managers; null restores the platform's own.</summary>
    public static Func<IReviewManager>? Factory
    {
        get => s_factory;
        set => s_factory = value ?? (static () => new UnavailableReviewManager());
    }

    /// <summary>A new review manager.</summary>
    public static IReviewManager CreateManager() => s_factory();
}
