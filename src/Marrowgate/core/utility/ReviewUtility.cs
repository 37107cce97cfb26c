using Marrowgate.Engine.Core;
using Marrowgate.Platform;

namespace Marrowgate.Utility;

/// <summary>
/// Asks the store's review service for its rating dialog once, when added. A failed request or launch is sent
/// to analytics as an error event carrying the name of the service's code; nothing is retried.
/// </summary>
public sealed class ReviewUtility : Component
{
    IReviewService? reviewManager;

    /// <summary>The one request of this component.</summary>
    public Task? Asking { get; private set; }

    protected override void Start()
    {
        reviewManager = PlatformServices.Current.Review;
        Asking = Ask(reviewManager);
    }

    static async Task Ask(IReviewService service)
    {
        var (requestError, info) = await service.RequestReviewFlow();
        if (requestError != ReviewErrorCode.NoError || info is null)
        {
            Report(requestError == ReviewErrorCode.NoError ? ReviewErrorCode.ErrorRequestingFlow : requestError);
            return;
        }
        var launchError = await service.LaunchReviewFlow(info);
        if (launchError != ReviewErrorCode.NoError) Report(launchError);
    }

    static void Report(ReviewErrorCode code) => Analytics.ErrorEvent(ErrorSeverity.Error, code.ToString());
}
