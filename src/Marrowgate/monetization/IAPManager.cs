using Marrowgate.Engine.Core;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using Marrowgate.Utility;

namespace Marrowgate.Meta.IAP;

/// <summary>
/// The long-lived offer manager: the catalogue of offers and the payout of taken ones. A taken offer's currencies
/// are credited at once; its items wait in a saved queue until a survivor is in the scene and nothing holds
/// payouts back, and are then dropped at its feet and collected on their own.
/// </summary>
public sealed class IAPManager : Component
{
    public const string PayoutQueueKey = "IAPPayoutsQueued";
    public const string HasDroppedKey = "HasDroppedWeaponOrArmorIAP";
    public const string PurchaseItemType = "IAP";
    public const string PurchaseItemId = "Purchase";
    public const string DropItemType = "Purchase";
    /// <summary>Above these levels of progress a mean rarity of 3, 4, 5 or 6 aims one rarity higher.</summary>
    static readonly int[] RarityStepProgress = [29, 49, 69, 89];
    const int BestWeaponsCounted = 5;

    sealed class Slots
    {
        public readonly List<object> PayoutBlockers = new();
    }

    static Slots State => HostState<Slots>.Current;
    // The running game's blockers, under the name the code below reads them by.
    static List<object> allPayoutBlockers => State.PayoutBlockers;

    /// <summary>The offer catalogue; the authored offers unless set before the manager wakes.</summary>
    public List<ScriptableIAP> scriptableIAPs = new();

    public static IAPManager? Instance => SingleInstance.Live<IAPManager>();

    public IReadOnlyList<ScriptableIAP> AllIAPs => scriptableIAPs;

    /// <summary>The catalogue the payout reads: the manager's, or the authored one before it exists.</summary>
    static IReadOnlyList<ScriptableIAP> Catalogue => Instance?.AllIAPs ?? OfferCatalog.Current.Offers;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        GameObject.DontDestroyOnLoad(GameObject);
        if (scriptableIAPs.Count == 0) scriptableIAPs.AddRange(OfferCatalog.Current.Offers);
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    /// <summary>The level of every weapon given by an offer.</summary>
    public static int GetWeaponLevel() => (GameWorldManager.Instance?.MaxLevelProgress ?? 0) + 8;

    /// <summary>
    /// The merges added to an offered weapon: it aims one rarity above the mean of the player's best five (at the
    /// middle rarities only once the player has come far enough), measured from the weapon's own rarity.
    /// </summary>
    public static int GetRarityOffset(ScriptableWeapon weapon)
    {
        var r = WeaponInventoryManager.Instance?.GetHighestRaritiesOfMultipleBestGuns(BestWeaponsCounted, MiscUtility.RoundingType.Round, -1) ?? 0;
        return TargetRarity(r, GameWorldManager.Instance?.MaxLevelProgress ?? 0) - (int)weapon.GetActualRarity(0);
    }

    public static int TargetRarity(int meanRarity, int maxLevelProgress) => meanRarity switch
    {
        >= 3 and <= 6 => maxLevelProgress > RarityStepProgress[meanRarity - 3] ? meanRarity + 1 : meanRarity,
        >= 7 => 7,
        _ => meanRarity + 1,
    };

    /// <summary>
    /// Queues a taken offer's payout: the queue is stored first, then the currencies of every offer with that
    /// identifier fly into the bar; the items drop now unless something holds payouts back.
    /// </summary>
    public static void AddIAPPayout(string productID)
    {
        var queue = Prefs.GetString(PayoutQueueKey, "").Split(',').ToList();
        queue.Add(productID);
        Prefs.SetString(PayoutQueueKey, string.Join(",", queue));
        foreach (var offer in Catalogue)
        {
            if (offer.ProductID != productID || offer.AssociatedLoot is not { } loot) continue;
            foreach (var currency in loot.CurrencyDrops)
            {
                if (currency.Currency is null || !(currency.NumberCurrency > 0)) continue;
                if (UICanvasManager.Instance?.currencyCanvas is { } bar && bar.IsLive())
                    bar.BurstScriptableCurrency(currency.Currency, currency.NumberCurrency, CurrencyCanvas.ScreenCenter, PurchaseItemType, PurchaseItemId, ResourceFlowReason.InAppPurchase);
                else currency.Currency.IncrementValue(currency.NumberCurrency, PurchaseItemType, PurchaseItemId, ResourceFlowReason.InAppPurchase);
            }
        }
        PruneBlockers();
        if (allPayoutBlockers.Count == 0) DoDrop();
    }

    /// <summary>
    /// Drops every queued payout's items at the survivor, collected on their own, then empties the queue. Without a
    /// survivor, or while something holds payouts back, the queue is kept for later.
    /// </summary>
    public static void DoDrop()
    {
        if (PlayerController.Instance is not { } player) return;
        PruneBlockers();
        if (allPayoutBlockers.Count > 0) return;
        var queue = Prefs.GetString(PayoutQueueKey, "");
        if (queue.Length == 0) return;
        Prefs.DeleteKey(PayoutQueueKey);
        var at = player.Transform.Position;
        foreach (var id in queue.Split(','))
        {
            foreach (var offer in Catalogue)
            {
                if (id.Length == 0 || offer.ProductID != id || offer.AssociatedLoot is not { } loot) continue;
                if (loot.WeaponDrops.Count > 0 && WeaponInventoryManager.Instance is { } weapons) weapons.ForceEquipNextWeaponAdded = true;
                ScriptableLootTable.DoDrop(loot, at, DropItemType, id, ResourceFlowReason.InAppPurchase, true, GetWeaponLevel(), true, null);
                if (Prefs.GetInt(HasDroppedKey, 0) == 0) Prefs.SetInt(HasDroppedKey, 1);
            }
        }
        Prefs.Save();
    }

    public static void AddPayoutBlocker(object owner)
    {
        if (!allPayoutBlockers.Contains(owner)) allPayoutBlockers.Add(owner);
    }

    public static void RemovePayoutBlocker(object owner)
    {
        allPayoutBlockers.Remove(owner);
        PruneBlockers();
        if (allPayoutBlockers.Count == 0) DoDrop();
    }

    public static bool IsPayoutBlocked
    {
        get
        {
            PruneBlockers();
            return allPayoutBlockers.Count > 0;
        }
    }

    /// <summary>Owners that are gone no longer hold payouts back.</summary>
    static void PruneBlockers() => allPayoutBlockers.RemoveAll(o => o is Component c && !c.IsLive() || o is GameObject g && !g.IsLive());

    /// <summary>
    /// Fills an offer's weapon displays: each slot shows the weapon at the offer level and merges, each power text
    /// its power and each level text the level.
    /// </summary>
    public static void ConfigureWeaponButtonsAndDetails(ScriptableWeapon weapon, IReadOnlyList<RectTransform> weaponElements,
        IReadOnlyList<Label> powerTexts, IReadOnlyList<Label> levelTexts)
    {
        var level = GetWeaponLevel();
        var n = GetRarityOffset(weapon);
        var power = NumberConverter.ReturnDamageString(ItemLinks.Current.DisplayedWP(weapon, level, 0, 0, n)) + "<color=white><size=75%>WP</size></color>";
        foreach (var text in powerTexts) text.Text = power;
        foreach (var slot in weaponElements)
        {
            RewardRow.Clear(slot);
            RewardTile.Create(slot.Transform, new OnScreenRewardWeapon(weapon, level, n)).Show();
        }
        foreach (var text in levelTexts) SetLevel(text, level);
    }

    /// <summary>A level text: its localized text's "n" when it has one, else the bare number.</summary>
    internal static void SetLevel(Label text, int level)
    {
        var shown = level.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
        if (text.LocalizedText is { } localized) localized.Set("n", shown);
        else text.Text = shown;
    }
}
