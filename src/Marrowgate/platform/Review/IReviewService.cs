namespace Marrowgate.Platform;

/// <summary>The store's in-app review: ask for a review flow, then launch its rating dialog.</summary>
public interface IReviewService
{
    /// <summary>Asks for a review flow; the info is set exactly when the code is <see cref="ReviewErrorCode.NoError"/>.</summary>
    Task<(ReviewErrorCode Error, ReviewInfo? Info)> RequestReviewFlow();

    /// <summary>Shows the rating dialog of a granted flow; completes when the player has closed it.</summary>
    Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info);
}
