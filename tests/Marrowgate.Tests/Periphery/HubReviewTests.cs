/*
 * Follows one installation through three launches into the hub and checks when the rating request
 * is made. VisitHub starts a fresh game each time on the same preferences, which carry the
 * tutorial flag, the saved weapons and the asked flag from launch to launch. CountingStore stands
 * in for the store's review service and counts the requests.
 */
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Platform;
using Marrowgate.SewerGameplay;
using Marrowgate.Tests.Hosting;
using Marrowgate.Utility;

namespace Marrowgate.Tests.Periphery;

/// <summary>The hub asks for a rating once per installation, and only of a player owning a weapon better than Rare.</summary>
[Collection("Game")]
public sealed class HubReviewTests
{
    sealed class CountingStore : IReviewService
    {
        public int Requests;

        /// <summary>
        /// Answers at once and without an error, so the caller can go on to the launch step in the
        /// same visit.
        /// </summary>
        public Task<(ReviewErrorCode Error, ReviewInfo? Info)> RequestReviewFlow()
        {
            Requests++;
            return Task.FromResult<(ReviewErrorCode, ReviewInfo?)>((ReviewErrorCode.NoError, new ReviewInfo("t")));
        }

        public Task<ReviewErrorCode> LaunchReviewFlow(ReviewInfo info) => Task.FromResult(ReviewErrorCode.NoError);
    }

    /// <summary>One launch into the hub on <paramref name="prefs"/>: whether it asked, and how often the store was asked.</summary>
    static (bool Asked, int Requests) VisitHub(MemoryPrefsStore prefs, Action? inHub = null)
    {
        // Not booted yet, because the counting store has to be in place before the hub can ask.
        using var game = new GameTestHost(prefs, boot: false);
        var store = new CountingStore();
        game.Host.Invoke(() => PlatformServices.Current.Review = store);
        game.Boot();
        Assert.True(game.StepUntilLevelShown());
        Assert.Equal(SceneLoadManager.HubSceneName, game.ActiveScene!.Name);
        game.Step(5);
        // Read before inHub runs, so it tells what the arrival alone caused. The request count is
        // read at the very end and would also show a request made after the grant.
        var asked = game.Get(() => SewerBuilderWorldManager.Instance!.DidShowRateMe);
        if (inHub is not null) game.Host.Invoke(inHub);
        game.Step(5);
        return (asked, store.Requests);
    }

    [Fact]
    public void OnlyAnOwnerOfABetterThanRareWeaponIsAskedAndOnlyOnce()
    {
        var prefs = new MemoryPrefsStore();
        prefs.SetInt(GameWorldManager.DoneTutorialKey, 1);
        Assert.Equal((false, 0), VisitHub(prefs, () =>
        {
            // The weapon is added after the hub has made its check, so this visit reports no
            // request and the saved weapon counts from the next launch.
            var epic = ItemCatalog.Current.Weapons.First(w => w.Rarity == ItemRarity.Epic && !w.IsRestrictedDrop);
            WeaponInventoryManager.Instance!.AddWeaponAndSave(epic, 1, 0, false, 0, 0, ItemFlowReason.Other);
        }));
        // A visit that did not ask leaves the flag unset and so does not use up the single
        // request.
        Assert.Equal(0, prefs.GetInt(SewerBuilderWorldManager.AskedForRatingKey));

        Assert.Equal((true, 1), VisitHub(prefs));
        Assert.Equal(1, prefs.GetInt(SewerBuilderWorldManager.AskedForRatingKey));
        // The epic weapon is still owned here; only the stored flag holds the request back.
        Assert.Equal((false, 0), VisitHub(prefs));
    }
}
