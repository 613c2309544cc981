namespace KiruGames.AppRating;

/// <summary>The review interface of a platform that has none (the desktop): every operation fails at once.</summary>
public sealed class UnavailableReviewManager : IReviewManager
{
    private const string Reason = "The in-app review is not available on this platform.";

    /// <inheritdoc/>
    public ReviewOperation RequestReviewFlow() => Failed();

    /// <inheritdoc/>
    public ReviewOperation LaunchReviewFlow(object? reviewInfo) => Failed();

    private static ReviewOperation Failed()
    {
        var operation = new ReviewOperation();
        operation.Fail(Reason);
        return operation;
    }
}
