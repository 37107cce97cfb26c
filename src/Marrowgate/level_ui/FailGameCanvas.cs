using System.Globalization;
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.SewerGameplay;

namespace Marrowgate.UI;

/// <summary>
/// The fail screen, opened when the survivor has died. It shows what stays credited and what is lost, and first
/// offers a revive for an ad (with a bonus weapon when the player lost again soon after an earlier loss); when the
/// offer's time is over, continue leads back to the hub (with a small consolation for early players) and retry
/// plays the level again.
/// </summary>
public sealed class FailGameCanvas : EndGameCanvas
{
    public const string LastLossShownKey = "LastLossShown";
    public const string NumTimesFailPayoutKey = "NumTimesFailPayout";
    public const string RevivePlacement = "Revive";
    public const string RevivePlusPlacement = "RevivePlus";
    public const string FailPayoutItemType = "FailPayout";
    /// <summary>Consolation payouts made beyond this many are none.</summary>
    const int LastFailPayout = 3;
    const int FullFailPayouts = 2;
    const int HighestConsolationWorld = 4;
    const int ConsolationProgressLimit = 40;

    public RectTransform? failSpawnLayoutTransform;
    public GameObject? reviveParent, exitParent, retryButton;
    public RewardedADButton? adButton, adButtonBonus;
    public ScriptableWeapon? bonusWeapon;
    public GameObject? bonusReviveParent, baseReviveParent, hardModeActiveObject;

    readonly List<RewardTile> lostTiles = new();
    bool opened;

    protected override bool IsWin => false;

    /// <summary>Whether this opening offers the revive with the bonus weapon.</summary>
    public bool OffersBonusRevive { get; private set; }

    public IReadOnlyList<RewardTile> LostTiles => lostTiles;

    /// <summary>
    /// Opens the screen over the lost run. Shown again after a hide (an overlay over it) it is only shown, so the
    /// loss is not counted twice.
    /// </summary>
    public override void Activate()
    {
        if (opened)
        {
            SetShown(true);
            return;
        }
        opened = true;
        base.Activate();
        var bonusLevel = GameWorldManager.BonusLevelCurrent;
        hardModeActiveObject?.SetActive(GameWorldManager.Instance?.HardModeEnabled == true && bonusLevel is null);

        var played = GameManager.RawLevelsPlayed;
        var bonus = Prefs.HasKey(LastLossShownKey) && WeaponInventoryManager.Instance?.BonusWeaponEquipped is null
                    && Math.Abs(Prefs.GetInt(LastLossShownKey, 0) - played) < 2;
        SetBonusReviveActiveStatus(bonus);
        Prefs.SetInt(LastLossShownKey, played);
        retryButton?.SetActive(bonusLevel is null);
        var (plain, plus) = bonusLevel?.LevelType switch
        {
            GameWorldManager.BonusLevelType.Challenge => ("ReviveChallenge", "ReviveChallengePlus"),
            GameWorldManager.BonusLevelType.Mission => ("ReviveMission", "ReviveMissionPlus"),
            _ => (RevivePlacement, RevivePlusPlacement),
        };
        if (adButton is not null) adButton.ADLocation = plain;
        if (adButtonBonus is not null) adButtonBonus.ADLocation = plus;

        exitParent?.SetActive(true);
        reviveParent?.SetActive(false);
        SplitLostRewards();
        ActivateRevive();
        if (failSpawnLayoutTransform is not null) RewardRow.DelayActivate(failSpawnLayoutTransform);
    }

    /// <summary>
    /// The main row keeps the currencies credited at pickup; everything else collected moves to the lost row, and
    /// what was left behind in the level is not shown at all.
    /// </summary>
    void SplitLostRewards()
    {
        lostTiles.Clear();
        if (failSpawnLayoutTransform is { } lost) RewardRow.Clear(lost);
        foreach (var tile in allRewardsUsed.ToList())
        {
            var credited = tile.Reward is OnScreenRewardCurrency { Currency.IncrementOnPickup: true };
            if (!credited)
            {
                if (failSpawnLayoutTransform is not null) tile.Transform.SetParent(failSpawnLayoutTransform.Transform, keepWorldPose: false);
                if (!tile.Reward.IsMissing) lostTiles.Add(tile);
            }
            if (!credited || tile.Reward.IsMissing) allRewardsUsed.Remove(tile);
            if (tile.Reward.IsMissing) tile.GameObject.Destroy();
        }
    }

    public void ActivateRevive()
    {
        exitParent?.SetActive(false);
        reviveParent?.SetActive(true);
    }

    /// <summary>The revive offer's time is over: continue and retry are offered instead.</summary>
    public void OnReviveAnimationEnded()
    {
        exitParent?.SetActive(true);
        reviveParent?.SetActive(false);
    }

    public void SetBonusReviveActiveStatus(bool status)
    {
        OffersBonusRevive = status;
        bonusReviveParent?.SetActive(status);
        baseReviveParent?.SetActive(!status);
    }

    public void OnRevive() => Revive(false);

    public void OnReviveBonus() => Revive(true);

    /// <summary>
    /// Brings a new survivor where the last one died, with the armour's health and the level back in play; the
    /// run's rewards stay held for the level's end. Only a screen standing over a lost level revives.
    /// </summary>
    void Revive(bool withBonusWeapon)
    {
        if (GameManager.Instance is not { CurrentGameState: GameState.FailGame } level) return;
        var health = ArmorInventoryManager.Instance?.GetStatFromType(ArmorStat.Stat.Health, 100) ?? 100;
        Prefs.SetString(PlayerHealthController.HealthOnKey, health.ToString("R", CultureInfo.InvariantCulture));
        opened = false;
        level.SetGameState(GameState.InGame);
        if (GameObjectReferenceManager.Instance?.PlayerPrefab is { } template)
        {
            var survivor = GameObject.Instantiate(template, PlayerHealthController.DiePosition, System.Numerics.Quaternion.Identity);
            if (survivor.GetComponent<PlayerController>() is { } player) PlayRevive(player);
        }
        if (withBonusWeapon && bonusWeapon is not null) WeaponInventoryManager.Instance?.SetBonusWeapon(bonusWeapon);
    }

    /// <summary>The new survivor gets up once it has started, so the clip plays on the skin it wears.</summary>
    static async void PlayRevive(PlayerController survivor)
    {
        await Wait.NextFrame(survivor);
        if (survivor.IsLive() && survivor.PlayerAnimationController is { } looks) _ = looks.ReviveAnimation();
    }

    /// <summary>Starts the same level again through the boot scene.</summary>
    public void OnRetryButtonPressed()
    {
        if (IsClosing) return;
        ClearHeldRewards();
        GameManager.ClearSave(false);
        SceneLoadManager.LaunchSewer = false;
        GameManager.Instance?.ReloadGame();
        if (Tunevault.IsOnFail.Value) ADManager.Instance?.ShowInterstitial(ADManager.FailGameLocation);
    }

    /// <summary>
    /// Back to the hub at once, where the weapon screen opens; an early player gets a consolation in cash, and the
    /// remote rules may show the fail interstitial over the reload.
    /// </summary>
    public override void OnContinueButtonPressed()
    {
        if (IsClosing) return;
        var wasBonusLevel = GameWorldManager.BonusLevelCurrent is not null;
        base.OnContinueButtonPressed();
        LevelStartArea.ForceWeaponUpgradeMenu = true;
        if (!wasBonusLevel) PayConsolation();
        if (Tunevault.InterstitialPlacement.Value != 2 && Tunevault.IsOnFail.Value) ADManager.Instance?.ShowInterstitial(ADManager.FailGameLocation);
    }

    void PayConsolation()
    {
        if (GameWorldManager.Instance is not { } worlds || worlds.HardModeEnabled) return;
        if ((worlds.ActiveWorld?.WorldIndex ?? 0) > HighestConsolationWorld || worlds.MaxLevelProgress >= ConsolationProgressLimit) return;
        var n = Prefs.GetInt(NumTimesFailPayoutKey, 0);
        if (n > LastFailPayout) return;
        Prefs.SetInt(NumTimesFailPayoutKey, n + 1);
        var amount = ConsolationAmount(worlds.GetCurrentTrackLevelIndexForLootCalculations(), n);
        CurrencyManager.Instance?.Cash.IncrementValue(amount, FailPayoutItemType, "", ResourceFlowReason.Other);
        ZombieManager.DidFailPayout = true;
    }

    /// <summary>The level's loot value (times the income multiplier), halved for the third and fourth payout.</summary>
    public static double ConsolationAmount(int levelIndex, int payoutsBefore)
    {
        var amount = ItemLinks.At(ItemLinks.Current.LevelLootValue(), levelIndex) * ItemLinks.Current.IncomeMultiplier();
        return payoutsBefore >= FullFailPayouts ? amount / 2 : amount;
    }
}
