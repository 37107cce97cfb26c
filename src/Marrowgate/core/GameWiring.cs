using Marrowgate.SewerGameplay;
using Marrowgate.UI;

namespace Marrowgate.Managers;

/// <summary>
/// Connects the subsystems' outward links to the parts that answer them. Each subsystem names what it needs
/// of the others as replaceable functions with neutral answers (so it runs and tests alone); the running game
/// points them at the real managers here, in one place.
/// </summary>
public static class GameWiring
{
    public static void Connect()
    {
        ExitMenuCanvasController.AddLevelPause = holder => GameManager.Instance?.AddPause(holder);
        ExitMenuCanvasController.RemoveLevelPause = holder => GameManager.Instance?.RemovePause(holder);
        UICanvasManager.HubVisit = () => SewerBuilderWorldManager.Instance is { } hub ? (true, hub.DidShowRateMe) : (false, false);

        ItemLinks.Current.IsLevelRunning = () => GameManager.Instance is not null;
        Player.GameLinks.Current.SpawnFromPool = (tag, position) => ResourceManager.Instance?.SpawnFromPool(tag, position);
        Player.GameLinks.Current.CameraShot = () => CameraControl.Instance?.PlayShot();
        Player.GameLinks.Current.MovementSpeedMultiplier = () => SplitrunManager.MovementSpeedMultiplier;
        Player.GameLinks.Current.MovementSensitivityMultiplier = () => SplitrunManager.MovementSensitivityMultiplier;
        GeneralGameplay.LootLinks.Current.RarityMultiplier = () => SplitrunManager.RarityMultiplier;
        GeneralGameplay.LootLinks.Current.OfferRarityOffset = Meta.IAP.IAPManager.GetRarityOffset;
        Player.CombatFeedback.CameraHit = big => CameraControl.Instance?.PlayFeedback(big);
        Player.CombatFeedback.Haptic = type => HapticManager.PlayHaptic((HapticManager.HapticType)type);

        var debugAds = Utility.DebugAdLinks.Current;
        debugAds.ShowInterstitial = location => Advertising.ADManager.Instance?.ShowInterstitial(location);
        debugAds.OnInterstitialTrigger = hard => Advertising.ADManager.Instance?.OnInterstitialTrigger(hard);
        debugAds.DebugDeactivateNoADS = () => Advertising.ADManager.Instance?.DebugDeactivateNoADS();
        debugAds.TryPlayRewardedVideo = location => Advertising.ADManager.Instance?.TryPlayRewardedVideo(location);
        var chests = GeneralGameplay.ChestLinks.Current;
        chests.ManholePosition = () => global::ManholeEntranceController.Instance is { } manhole ? manhole.HoleTransform.Position : null;
        chests.IsDashing = player => player.IsDashing;
        chests.InstantLootRunning = () => GeneralGameplay.InstantLootCollider.Instance is not null;
        SewerGameplay.UI.WeaponScreenLinks.Current.ShowRewarded = ShowRewarded;
        GeneralGameplay.FindModeLinks.Current.ItemFound = item =>
            InGameUICanvasController.Current?.ActiveItemFound(GeneralGameplay.ItemTexts.NameOr(item.LootName, item.ID), item.DisplaySprite);
        GeneralGameplay.PickupWiring.Connect();
        Player.PlayerWiring.Connect();
        GeneralGameplay.ChestWiring.Connect();
        // A boss's introduction and the hub's new-world popup wait while a full-screen offer is up.
        Zombies.BossLinks.Current.IsPopupDisplayed = () => Meta.IAP.IAPFullScreenPopupManager.IsPopupDisplayed;
        SewerGameplay.UI.HubScreenLinks.Current.IsOfferPopupDisplayed = () => Meta.IAP.IAPFullScreenPopupManager.IsPopupDisplayed;
        // The hero-powers tab's badge counts what the powers' inventory says can be bought and upgraded now.
        SewerGameplay.UI.HubScreenLinks.Current.HeroPowerCounts = () =>
            Managers.DashInventoryManager.Instance is { } dashes ? (dashes.TotalPurchaseableDashes, dashes.TotalUpgradesAvailable) : (0, 0);
        // A taken offer withdraws the power weapon it sells; a skin unlocked over the armour screen closes that screen.
        ItemLinks.Current.IsOfferTaken = id => Meta.OfferCatalog.Current.Find(id)?.GetUnlockStatus() == true;
        ItemLinks.Current.ArmorInventoryScreen = () => UICanvasManager.Instance?.GetCanvasOfType<SewerGameplay.UI.ArmorInventoryCanvas>();
    }

    /// <summary>A rewarded ad for a placement; <paramref name="done"/> hears once whether it was watched to the end.</summary>
    static void ShowRewarded(string placement, Action<bool> done)
    {
        if (Advertising.ADManager.Instance is not { } ads)
        {
            done(false);
            return;
        }
        void Completed(bool earned)
        {
            Advertising.ADManager.RewardedVideoCompleted -= Completed;
            done(earned);
        }
        Advertising.ADManager.RewardedVideoCompleted += Completed;
        if (ads.TryPlayRewardedVideo(placement)) return;
        Advertising.ADManager.RewardedVideoCompleted -= Completed;
        done(false);
    }
}
