using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Routines;
using Marrowgate.UI;

namespace Marrowgate.Platform;

/// <summary>
/// The desktop's review service: there is no store, so a request is always granted and the launch shows the
/// game's own rating dialog, answering once the player closes it. The chosen stars are only logged. A launch
/// without a running game, or with a token this service did not hand out, answers "ErrorLaunchingFlow".
/// </summary>
public sealed class LocalReviewService : IReviewService
{
    const string Token = "local";

    public Task<(ReviewErrorCode Error, ReviewInfo? Info)> RequestReviewFlow() =>
        Task.FromResult<(ReviewErrorCode, ReviewInfo?)>((ReviewErrorCode.NoError, new ReviewInfo(Token)));

    public async Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info)
    {
        if (info.Token != Token || GameHost.CurrentOrNull is null) return ReviewErrorCode.ErrorLaunchingFlow;
        var dialog = LocalRatingDialog.Show();
        await Wait.Until(() => dialog.IsClosed || !dialog.IsAlive);
        Log.Info(dialog.Stars > 0 ? $"The rating dialog was answered with {dialog.Stars} stars." : "The rating dialog was closed without a rating.");
        return ReviewErrorCode.NoError;
    }
}
