namespace KiruGames.AppRating;

/// <summary>The platform's in-app store-review interface.</summary>
public interface IReviewManager
{
    /// <summary>Asks for a review flow; a successful operation carries the review info.</summary>
    ReviewOperation RequestReviewFlow();

    /// <summary>Shows the store's rating dialog with a review info.</summary>
    ReviewOperation LaunchReviewFlow(object? reviewInfo);
}
