/*
 * Totals what the level gave and left behind, picks one rewarded-ad offer from that, and pays the
 * offer out. TotalHeldRewards has to run before MakeOffer, which writes those totals to the
 * labels, moves the missed tiles to their own row and switches on one offer's objects.
 * OnMultiplierRVCompleted then enlarges the collected totals, while OnRVCompletedForMissing hands
 * out the tiles MakeOffer stored. Both completions share offerTaken, so whichever runs first
 * blocks the other. The counting figures run as tweens, held in a list until OnDestroy kills them.
 */
using System.Globalization;
using System.Numerics;
using Marrowgate.Advertising;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Rendering;
using Marrowgate.Engine.Routines;
using Marrowgate.Engine.Tweens;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.UI;

/// <summary>
/// The win screen's totals and its one rewarded-ad offer: the multiplier wheel, or, when enough was left behind,
/// the offer to get everything missed plus a bonus.
/// </summary>
public sealed partial class WinGameCanvas
{
    public const string MultiplierPlacement = "WinMultiplier";
    public const string GetMissedPlacement = "WinGetMissed";
    /// <summary>Missed cash above this brings the get-missed offer.</summary>
    public const double GetMissedThreshold = 500;
    /// <summary>
    /// Share of the loot table's entry that GetMissedBonus pays: an entry of 1000 gives 750.
    /// </summary>
    public const double GetMissedBonusShare = 0.75;
    public const double GetMissedGems = 10;
    public const float CounterSeconds = 1f;
    public const float CounterFadeSeconds = 0.5f;

    public readonly List<GameObject> youMissedObjects = new();
    public readonly List<GameObject> multiplierObjects = new();
    public GameObject? multiplierRoot, getMissedRoot, multiplierButtonRoot, missingCashSkullsGemsRoot;
    public MultiplierAnimationsEvent? multiplierAnimationsEvent;
    public RectTransform? youMissedSpawnTransform;
    public Label? youGotCash, youGotSkulls, youGotGems;
    public Label? youMissedCash, youMissedSkulls, youMissedGems;
    public Label? bonusCoinsForGetMissed, bonusGemsForGetMissed;
    public readonly List<Label> displayedMultipliers = new();
    public RewardedADButton? multiplierButton, getMissedButton;

    /// <summary>
    /// Read once, when the multiplier ad completes, so the last value passed to SetMultiplier
    /// before then decides the payout; 1.5 applies if none was.
    /// </summary>
    public float currentMultiplier = 1.5f;
    /// <summary>
    /// The exact bonus that is paid. MakeOffer fills it only when it chooses the get-missed offer,
    /// and the label shows a rounded copy.
    /// </summary>
    public double actualBonusCoinsForGetMissed;
    public double totalCash, totalSkulls, totalGems;
    public double missedCash, missedSkulls, missedGems;
    /// <summary>
    /// Filled by MakeOffer and paid out by OnRVCompletedForMissing, so it must hold exactly the
    /// tiles that were promised.
    /// </summary>
    readonly List<RewardTile> missingItems = new();
    readonly List<Tween> activeTweens = new();
    /// <summary>
    /// Set by either ad completion before it pays; nothing here sets it back, so a second callback
    /// pays nothing.
    /// </summary>
    bool offerTaken;
    bool opened;

    /// <summary>Whether this screen made the get-missed offer (else the multiplier wheel).</summary>
    public bool OffersGetMissed { get; private set; }

    /// <summary>The loot cash the get-missed reward paid for the missed loot; 0 until then.</summary>
    public double MissedLootPaid { get; private set; }

    public IReadOnlyList<RewardTile> MissingItems => missingItems;

    public void SetMultiplier(float multiplier) => currentMultiplier = multiplier;

    /// <summary>The opening's first steps: the totals of what was collected and missed; uncredited currencies credited.</summary>
    void TotalHeldRewards()
    {
        foreach (var label in displayedMultipliers) label.GameObject.SetActive(false);
        // Starting from zero lets the sums below be rebuilt without counting a reward twice.
        totalCash = totalSkulls = totalGems = 0;
        missedCash = missedSkulls = missedGems = 0;
        foreach (var loot in HeldLoot)
        {
            if (loot.IsMissing) missedCash += loot.ActualPayoutValue;
            else totalCash += loot.ActualPayoutValue;
        }
        var bank = CurrencyManager.Instance;
        foreach (var held in HeldCurrencies)
        {
            if (held.IsMissing)
            {
                // A missed currency is only counted for display here; its credit comes later, if
                // the get-missed ad is watched.
                AddTo(bank, held.Currency, held.Amount, ref missedCash, ref missedSkulls, ref missedGems);
                continue;
            }
            // Currencies with IncrementOnPickup set are skipped because they were credited when
            // picked up; a second credit here would double them.
            if (!held.Currency.IncrementOnPickup)
            {
                held.Currency.IncrementValue(held.Amount, EndScreenCollect, "", ResourceFlowReason.Other);
                GameAnalyticsEventManager.AddCurrencyEvent(held.Currency, held.Amount, EndScreenCollect, "Level", ResourceFlowReason.Other);
            }
            AddTo(bank, held.Currency, held.Amount, ref totalCash, ref totalSkulls, ref totalGems);
        }
    }

    /// <summary>
    /// Adds the amount to the one total whose currency has the same SaveString. Any other currency,
    /// or a missing bank, leaves all three totals as they were.
    /// </summary>
    static void AddTo(CurrencyManager? bank, ScriptableCurrency currency, double amount, ref double cash, ref double skulls, ref double gems)
    {
        if (bank is null) return;
        if (currency.SaveString == bank.Cash.SaveString) cash += amount;
        else if (currency.SaveString == bank.Skulls.SaveString) skulls += amount;
        else if (currency.SaveString == bank.Gems.SaveString) gems += amount;
    }

    /// <summary>After the row is shown: the missed copies go to their own row, and the offer is chosen.</summary>
    void MakeOffer()
    {
        missingItems.Clear();
        // The old row has to be emptied before the loop moves new tiles in, or Clear would destroy
        // those as well.
        if (youMissedSpawnTransform is not null) RewardRow.Clear(youMissedSpawnTransform);
        double missedValue = 0;
        var rareMiss = false;
        var bank = CurrencyManager.Instance;
        foreach (var tile in allRewardsUsed.ToList())
        {
            var reward = tile.Reward;
            if (!reward.IsMissing) continue;
            // One rare miss settles the choice, so the value is no longer summed after it; the
            // tile is still moved and stored below.
            if (!rareMiss)
            {
                switch (reward)
                {
                    // A missed weapon or charm brings the get-missed offer whatever the cash value
                    // is.
                    case OnScreenRewardWeapon or OnScreenRewardCharm:
                        rareMiss = true;
                        break;
                    case OnScreenRewardLoot loot:
                        missedValue += loot.ActualPayoutValue;
                        break;
                    case OnScreenRewardCurrency currency:
                        // Only cash counts towards the threshold, since amounts of other
                        // currencies are not comparable with it; those can still decide the offer
                        // through their rarity.
                        if (bank is not null && currency.Currency == bank.Cash) missedValue += currency.Amount;
                        if (currency.Currency.CurrencyRarity > 1) rareMiss = true;
                        break;
                }
            }
            if (youMissedSpawnTransform is not null) tile.Transform.SetParent(youMissedSpawnTransform.Transform, keepWorldPose: false);
            missingItems.Add(tile);
        }
        SetMoney(youGotCash, totalCash);
        SetMoney(youGotSkulls, totalSkulls);
        SetMoney(youGotGems, totalGems);
        SetMoney(youMissedCash, missedCash);
        SetMoney(youMissedSkulls, missedSkulls);
        SetMoney(youMissedGems, missedGems);
        // Both offers are switched off first, so the branch below only has to light its own parts.
        foreach (var part in new[] { getMissedRoot, missingCashSkullsGemsRoot, multiplierButtonRoot, multiplierRoot }) part?.SetActive(false);
        foreach (var part in multiplierObjects.Concat(youMissedObjects)) part.SetActive(false);

        // The comparison is strict: missed loot of 300 and cash of 200 make 500 and still give the
        // wheel, while 501 gives the get-missed offer.
        OffersGetMissed = missedValue > GetMissedThreshold || rareMiss;
        if (OffersGetMissed)
        {
            foreach (var part in youMissedObjects) part.SetActive(true);
            actualBonusCoinsForGetMissed = GetMissedBonus();
            if (bonusCoinsForGetMissed is not null)
                bonusCoinsForGetMissed.Text = NumberConverter.ReturnIdleMoneyString(
                    MiscUtility.RoundToNearest(actualBonusCoinsForGetMissed, 5, MiscUtility.RoundingType.Ceiling), 2, "", false);
            // Written as a literal, so it has to be changed together with GetMissedGems.
            if (bonusGemsForGetMissed is not null) bonusGemsForGetMissed.Text = "10";
            getMissedRoot?.SetActive(true);
            missingCashSkullsGemsRoot?.SetActive(true);
            // Moved tiles get their places from this call, which sorts the row after a short wait
            // and then reveals the tiles one by one.
            if (youMissedSpawnTransform is not null) RewardRow.DelayActivate(youMissedSpawnTransform);
        }
        else
        {
            foreach (var part in multiplierObjects) part.SetActive(true);
            multiplierRoot?.SetActive(true);
            multiplierButtonRoot?.SetActive(true);
        }
    }

    /// <summary>Three quarters of the level's loot value, keyed by the won bonus level when one runs, else the loot track.</summary>
    static double GetMissedBonus()
    {
        var table = ItemLinks.Current.LevelLootValue();
        // An empty table must leave here, as Math.Clamp throws when its upper bound, here -1, lies
        // below the lower one.
        if (table.Count == 0) return 0;
        var index = GameWorldManager.BonusLevelCurrent?.WorldLevelTarget
                    ?? GameWorldManager.Instance?.GetCurrentTrackLevelIndexForLootCalculations() ?? 0;
        // Levels past the end of the table use its last entry: with 20 entries, index 25 reads
        // entry 19.
        return GetMissedBonusShare * table[Math.Clamp(index, 0, table.Count - 1)];
    }

    static void SetMoney(Label? label, double value)
    {
        if (label is not null) label.Text = NumberConverter.ReturnIdleMoneyString(value, 2, "", false);
    }

    /// <summary>The multiplier ad was watched: the collected cash, skulls and gems grow by the wheel's multiplier.</summary>
    public void OnMultiplierRVCompleted()
    {
        if (offerTaken) return;
        offerTaken = true;
        multiplierAnimationsEvent?.DoAnimation();
        foreach (var part in new[] { getMissedRoot, missingCashSkullsGemsRoot, multiplierButtonRoot }) part?.SetActive(false);
        var m = (double)currentMultiplier;
        var (cashFrom, skullsFrom, gemsFrom) = (totalCash, totalSkulls, totalGems);
        // Only the growth is added: 200 cash at 1.5 gains 100 and becomes 300, and the bank below
        // receives the difference of 100, not the new total.
        totalCash += cashFrom * (m - 1);
        totalSkulls += skullsFrom * (m - 1);
        totalGems += gemsFrom * (m - 1);
        if (CurrencyManager.Instance is { } bank)
        {
            bank.Cash.IncrementValue(totalCash - cashFrom, "Rewarded", "Multiplier", ResourceFlowReason.Other);
            bank.Skulls.IncrementValue(totalSkulls - skullsFrom, "Rewarded", "Multiplier", ResourceFlowReason.Other);
            bank.Gems.IncrementValue(totalGems - gemsFrom, "Rewarded", "Multiplier", ResourceFlowReason.Other);
        }
        var text = MultiplierText(currentMultiplier);
        foreach (var label in displayedMultipliers.OrderBy(l => l.GetComponent<RectTransform>()?.ScreenRect.X ?? 0))
        {
            label.Text = text;
            label.GameObject.SetActive(true);
        }
        // The starts are staggered by half a second while each count lasts one second, so the
        // figures overlap and the last count ends after two seconds.
        Count(youGotCash, cashFrom, totalCash, 0f);
        Count(youGotSkulls, skullsFrom, totalSkulls, 0.5f);
        Count(youGotGems, gemsFrom, totalGems, 1f);
    }

    /// <summary>
    /// Shows at most one decimal and drops a zero: 1.5 gives "1.5x" and 2 gives "2x".
    /// </summary>
    public static string MultiplierText(float multiplier) => multiplier.ToString("0.#", CultureInfo.InvariantCulture) + "x";

    /// <summary>A figure counts up to its new total, turning green, then fades back to black.</summary>
    void Count(Label? label, double from, double to, float delay)
    {
        if (label is null) return;
        var current = from;
        var tween = Tween.To(() => current, v => current = v, to, CounterSeconds).SetDelay(delay);
        tween.OnUpdate(() =>
        {
            if (!label.IsAlive) return;
            label.Text = NumberConverter.ReturnIdleMoneyString(current, 2, "", false);
            // Each frame covers a part of the remaining way to green, about 0.07 at 60 frames a
            // second. The clamp matters for frames longer than a quarter of a second, which would
            // otherwise overshoot.
            label.Color = Color.Lerp(label.Color, new Color(0f, 1f, 0f, 1f), Math.Clamp(Engine.Loop.Time.DeltaTime * 4f, 0f, 1f));
        });
        tween.OnComplete(() =>
        {
            if (!label.IsAlive) return;
            label.Text = NumberConverter.ReturnIdleMoneyString(to, 2, "", false);
            // The fade starts from the colour actually reached, which may fall short of full
            // green, so there is no visible jump.
            var green = label.Color;
            var t = 0f;
            var fade = Tween.To(() => t, v =>
            {
                t = v;
                if (label.IsAlive) label.Color = Color.Lerp(green, new Color(0f, 0f, 0f, 1f), v);
            }, 1f, CounterFadeSeconds);
            // The fade is created only now, so it has to be listed separately for OnDestroy to
            // stop it too.
            activeTweens.Add(fade);
        });
        activeTweens.Add(tween);
    }

    /// <summary>The get-missed ad was watched: a bonus, then every missed reward, one a frame; the missed loot as cash.</summary>
    public async void OnRVCompletedForMissing()
    {
        if (offerTaken) return;
        offerTaken = true;
        foreach (var part in new[] { getMissedRoot, missingCashSkullsGemsRoot, multiplierButtonRoot }) part?.SetActive(false);
        // Taken once, before the waits, so the bonus and the later loot cash start from the same
        // point.
        var from = BonusPosition();
        var bar = UICanvasManager.Instance?.currencyCanvas;
        var bank = CurrencyManager.Instance;
        if (bar is not null)
        {
            bar.BurstCash(actualBonusCoinsForGetMissed, from, true, "EndScreen", "GetMissed", ResourceFlowReason.Other);
            bar.BurstGems(GetMissedGems, from, "EndScreen", "GetMissed", ResourceFlowReason.Other);
        }
        else
        {
            // Without a currency bar there is no burst to play, and the same amounts go straight
            // to the bank.
            bank?.Cash.IncrementValue(actualBonusCoinsForGetMissed, "EndScreen", "GetMissed", ResourceFlowReason.Other);
            bank?.Gems.IncrementValue(GetMissedGems, "EndScreen", "GetMissed", ResourceFlowReason.Other);
        }
        double lootCash = 0;
        foreach (var tile in missingItems.ToList())
        {
            switch (tile.Reward)
            {
                case OnScreenRewardEquipment equipment:
                    equipment.SaveThis(true);
                    break;
                case OnScreenRewardCurrency currency:
                    currency.Currency.IncrementValue(currency.Amount, "Gameplay", "Missing", ResourceFlowReason.RewardedVideoAd);
                    break;
                case OnScreenRewardLoot loot:
                    // Loot is only summed here and paid in one sum after the loop.
                    lootCash += loot.ActualPayoutValue;
                    break;
            }
            await Wait.NextFrame(this);
            // Leaving the loop instead of the method lets the loot cash summed so far still be
            // paid below.
            if (!IsAlive) break;
        }
        // Everything left behind was promised, the missed loot too: it is paid as cash.
        MissedLootPaid = lootCash;
        if (lootCash <= 0) return;
        // The bar is checked again because frames have passed since it was fetched and it may have
        // been destroyed meanwhile; the bank then takes the cash directly.
        if (bar.IsLive()) bar!.BurstCash(lootCash, from, true, "Gameplay", "Missing", ResourceFlowReason.RewardedVideoAd);
        else bank?.Cash.IncrementValue(lootCash, "Gameplay", "Missing", ResourceFlowReason.RewardedVideoAd);
    }

    /// <summary>
    /// Screen centre of the bonus coin label, where the bursts start; without a label or its
    /// rectangle it falls back to the zero point.
    /// </summary>
    Vector3 BonusPosition()
    {
        var at = bonusCoinsForGetMissed?.GetComponent<RectTransform>()?.ScreenRect.Center ?? Vector2.Zero;
        return new Vector3(at.X, at.Y, 0f);
    }

    protected override void OnDestroy()
    {
        // Stops counts and fades still running, whose callbacks would otherwise go on after the
        // screen is gone.
        foreach (var tween in activeTweens) tween.Kill();
        activeTweens.Clear();
        base.OnDestroy();
    }
}
