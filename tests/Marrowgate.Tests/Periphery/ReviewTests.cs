/*
 * Checks the rating request from both ends. The theory puts a scripted store into
 * PlatformServices, adds ReviewUtility, runs a few frames and reads the error events that reached
 * an in-memory analytics tracker. The other test calls LocalReviewService itself and plays the
 * player's part in its dialog. The constructor sets the tracker before either test begins.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Platform;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Periphery;

/// <summary>The rating request: failures reach analytics by the service's code name, once; a granted flow reports nothing.</summary>
[Collection("Game")]
public sealed class ReviewTests : IDisposable
{
    readonly GameHost host = new();
    readonly MemoryAnalyticsTracker tracker = new();

    public ReviewTests() => host.Invoke(() => global::Analytics.Tracker = tracker);

    public void Dispose() => host.Dispose();

    sealed class Store(ReviewErrorCode request, ReviewErrorCode launch) : IReviewService
    {
        public int Launched;

        /// <summary>
        /// The info comes only with NoError, so a failed request leaves nothing to launch with.
        /// Both calls return finished tasks, which keeps the flow within the few frames run.
        /// </summary>
        public Task<(ReviewErrorCode Error, ReviewInfo? Info)> RequestReviewFlow() =>
            Task.FromResult<(ReviewErrorCode, ReviewInfo?)>((request, request == ReviewErrorCode.NoError ? new ReviewInfo("t") : null));

        public Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info)
        {
            Launched++;
            return Task.FromResult(launch);
        }
    }

    /// <summary>
    /// The columns are the request's answer, the launch's answer, the expected message and the
    /// number of launches. In the third row both steps are set to fail, but the request fails
    /// first, so its code alone is reported and the launch count stays 0.
    /// </summary>
    public static TheoryData<ReviewErrorCode, ReviewErrorCode, string?, int> Answers() => new()
    {
        { ReviewErrorCode.NoError, ReviewErrorCode.NoError, null, 1 },
        { ReviewErrorCode.NoError, ReviewErrorCode.ErrorLaunchingFlow, "ErrorLaunchingFlow", 1 },
        { ReviewErrorCode.ErrorRequestingFlow, ReviewErrorCode.ErrorLaunchingFlow, "ErrorRequestingFlow", 0 },
        { ReviewErrorCode.StoreNotFound, ReviewErrorCode.NoError, "StoreNotFound", 0 },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void AFailureIsReportedByTheNameOfItsCode(ReviewErrorCode request, ReviewErrorCode launch, string? reported, int launches)
    {
        var store = new Store(request, launch);
        host.Invoke(() =>
        {
            PlatformServices.Current.Review = store;
            new GameObject("Root").AddComponent<ReviewUtility>();
        });
        host.Run(5, 1f / 60f);
        // Other events may be recorded as well, so only the error events are compared; the list
        // must match in full, which also catches a second report.
        var errors = tracker.Records.Where(r => r.Name == "error_event").ToList();
        Assert.Equal(launches, store.Launched);
        if (reported is null) Assert.Empty(errors);
        else Assert.Equal([(ErrorSeverity.Error, reported)], errors.Select(e => ((ErrorSeverity)e["severity"]!, (string)e["message"]!)));
    }

    [Fact]
    public async Task TheLocalDialogAnswersOnceThePlayerClosesIt()
    {
        Task<ReviewErrorCode>? answer = null;
        host.Invoke(() => answer = new LocalReviewService().LaunchReviewFlow(new ReviewInfo("local")));
        host.Run(3, 1f / 60f);
        // Frames pass and the task stays open: it waits for the player, not for time.
        Assert.False(answer!.IsCompleted);
        host.Invoke(() =>
        {
            var dialog = GameObject.FindObjectOfType<LocalRatingDialog>()!;
            dialog.Choose(4);
            dialog.Close();
        });
        host.Run(3, 1f / 60f);
        Assert.True(answer.IsCompletedSuccessfully);
        // The chosen stars do not change the result, which is NoError; they show up in the log.
        Assert.Equal(ReviewErrorCode.NoError, await answer);
        Assert.Contains(host.Logs.Entries, e => e.Message.Contains("4 stars"));
        // An info with a token other than "local" is refused at once: the answer arrives with no
        // frame run and no dialog closed.
        host.Invoke(() => answer = new LocalReviewService().LaunchReviewFlow(new ReviewInfo("forged")));
        Assert.Equal(ReviewErrorCode.ErrorLaunchingFlow, await answer);
    }
}
