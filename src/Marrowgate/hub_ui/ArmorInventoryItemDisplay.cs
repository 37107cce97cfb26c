/*
 * Initialize points the popup at one armour save, looks up its definition by ArmorID and fills in
 * the name and description. LoadoutChanged then picks the equip or unequip button, and
 * ItemUpgraded redraws what depends on level, rarity and balances. Both are also event handlers,
 * so later changes to the loadout or the save redraw the popup by the same path. The save and its
 * definition are the shared state: the upgrade and equip handlers do nothing until both are set.
 * Paid and rewarded upgrades meet in DoUpgrade, equip and unequip in SetWorn.
 */
using System.Globalization;
using System.Text;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.UI;
using static Marrowgate.Managers.ArmorInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The armour screen's popup of one piece: picture, name, description, level, stat lines and perk, the next
/// upgrade's price in cash and in the tickets of the piece's type, the upgrade buttons (paid, free for a rewarded
/// advertisement, greyed at the ceiling), equip or unequip, and the gem-priced copy.
/// </summary>
public sealed class ArmorInventoryItemDisplay : UICanvasElement
{
    public const string LineBreak = "<br>";
    public const string UpgradeItemType = "ArmorUpgrade";

    public Label? nameText, descriptionText, detailsText, materialsNeededText;
    public Label? levelText;
    public LocalizedString levelTextEvent = ArmorScreenTexts.Of("LevelOf");
    public Label[] costTexts = [];
    public Image? materialNeededImage;
    public ArmorDisplayItem? displayItem;
    public GameObject? upgradeButton, upgradeButtonFree, upgradeButtonGray, equipButton, unqeuipButton, maxLevelObject, notEnoughTicketsObject, upgradeRootParent;
    public ArmorStatAttributeController? statController;
    public BuyExtraArmorButton? buyExtraArmorButton;
    public ArmorInventoryCanvas? armorInventoryCanvas;

    ArmorSave? save;
    ScriptableArmor? scriptableArmor;
    ArmorLoadout? loadout;

    public ArmorSave? Save => save;
    /// <summary>
    /// Counts upgrades made through this popup, paid and rewarded alike; Initialize does not reset
    /// it when another piece is shown.
    /// </summary>
    public int Upgrades { get; private set; }

    /// <summary>The labels of the next rarity, Rare to Eternal, in the "armourscreen" table.</summary>
    static readonly string[] MergeToKeys = ["MergeToRare", "MergeToRare", "MergeToRare", "MergeToEpic", "MergeToLegend", "MergeToAstral", "MergeToDivine", "MergeToEternal"];

    protected override void Start()
    {
        // The loadout is kept in a field so that OnDestroy detaches from the same object, even if
        // the manager is gone by then.
        loadout = ArmorInventoryManager.Instance?.LoadoutEquipped;
        if (loadout is not null) loadout.OnLoadoutChanged += LoadoutChanged;
    }

    protected override void OnDestroy()
    {
        if (loadout is not null) loadout.OnLoadoutChanged -= LoadoutChanged;
        if (save is not null) save.OnUpgraded -= ItemUpgraded;
    }

    protected override void OnEnable() => ExitMenuCanvasController.Instance?.AddElementToStack(this, true);

    protected override void OnDisable()
    {
        // A hidden popup stops listening to its piece; Initialize attaches the handler again the
        // next time a piece is shown.
        if (save is not null) save.OnUpgraded -= ItemUpgraded;
        ExitMenuCanvasController.Instance?.RemoveElementFromStack(this);
    }

    public override void Activate() => GameObject.SetActive(true);

    public override void Deactivate() => GameObject.SetActive(false);

    public void Initialize(ArmorSave shown)
    {
        // The previous piece must be detached before the field is overwritten, or its upgrades
        // would still redraw this popup with the wrong piece's numbers.
        if (save is not null) save.OnUpgraded -= ItemUpgraded;
        scriptableArmor = ArmorInventoryManager.Instance?.GetArmorFromID(shown.ArmorID);
        save = shown;
        GameObject.SetActive(true);
        // Removing a handler that is not attached does nothing, so this pair leaves one
        // subscription however often the same piece is shown.
        shown.OnUpgraded -= ItemUpgraded;
        shown.OnUpgraded += ItemUpgraded;
        displayItem?.Initialize(shown, false, null, true);
        if (scriptableArmor is not null)
        {
            if (nameText is not null) nameText.Text = scriptableArmor.ArmorName.GetLocalizedString();
            if (descriptionText is not null) descriptionText.Text = scriptableArmor.ArmorDescription.GetLocalizedString();
        }
        // The handlers are called by hand because no event has fired yet for the new piece; they
        // need save and scriptableArmor, which are set above.
        LoadoutChanged(null);
        ItemUpgraded(shown);
        if (buyExtraArmorButton is not null)
        {
            // Activation comes first because the button's Initialize may switch it off again for a
            // top-rarity piece; a piece of lower rarity shown afterwards thus gets the button
            // back.
            buyExtraArmorButton.GameObject.SetActive(true);
            buyExtraArmorButton.Initialize(shown);
        }
    }

    public void LoadoutChanged(ArmorLoadout? _)
    {
        if (save is null || ArmorInventoryManager.Instance is not { } inventory) return;
        var equipped = inventory.IsArmorEquipped(save);
        equipButton?.SetActive(!equipped);
        unqeuipButton?.SetActive(equipped);
    }

    public void ItemUpgraded(ArmorSave upgraded)
    {
        if (scriptableArmor is null || ArmorInventoryManager.Instance is not { } inventory) return;
        var level = upgraded.UpgradeLevel;
        var rarity = upgraded.EvolutionLevel;
        // Both prices are looked up by the current level, the same way OnUpgradeButtonPressed does
        // it, so the price shown matches the price charged.
        var cost = inventory.GetUpgradeCostForLevel(level);
        var tickets = inventory.GetTicketUpgradeCostForLevel(level);
        var currency = inventory.GetCurrencyForArmorType(scriptableArmor.ThisArmorType);
        var ticketBalance = currency?.Value ?? 0;
        var cash = CurrencyManager.Instance?.Cash?.Value ?? 0;
        if (materialNeededImage is not null) materialNeededImage.Sprite = currency?.SpriteBlackOutline;
        if (materialsNeededText is not null && currency is not null)
            materialsNeededText.Text = currency.DisplayName.GetLocalizedString() + string.Format(CultureInfo.InvariantCulture, ": {0}/{1}", ticketBalance, tickets);
        var ceiling = ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel(rarity);
        if (levelText is not null)
        {
            // One LocalizedString object is reused for every redraw, so its arguments are replaced
            // first and the label is refreshed afterwards to pick them up.
            levelTextEvent.Set("n", level).Set("maxLevel", ceiling);
            levelText.LocalizedText = levelTextEvent;
            levelText.RefreshLocalizedText();
        }
        var belowCap = level < ceiling;
        if (detailsText is not null) detailsText.Text = Details(scriptableArmor, upgraded, MergeToLabel);
        foreach (var text in costTexts) text.Text = NumberConverter.ReturnIdleMoneyString(cost, 2, "", false) + "<sprite=0>";
        // Both prices must be covered. With 500 cash against a cost of 400 but 3 tickets against
        // 5, the piece is not affordable: below the ceiling the free button replaces the paid one
        // and the ticket notice shows. If just the cash is short, the free button shows without
        // that notice.
        var affordable = cost <= cash && tickets <= ticketBalance;
        upgradeRootParent?.SetActive(belowCap);
        upgradeButton?.SetActive(belowCap && affordable);
        upgradeButtonFree?.SetActive(belowCap && !affordable);
        notEnoughTicketsObject?.SetActive(belowCap && ticketBalance < tickets);
        upgradeButtonGray?.SetActive(!belowCap);
        // At the ceiling of a rarity below the top this notice joins the grey button; at the top
        // rarity the grey button stands alone.
        maxLevelObject?.SetActive(!belowCap && rarity < RarityScale.Top);
    }

    /// <summary>
    /// Indexed by the rarity a merge reaches, so 3 gives MergeToEpic and 7 MergeToEternal. Details
    /// asks for no label below 2, and the clamp keeps other input inside the array.
    /// </summary>
    static string MergeToLabel(int rarity) => ArmorScreenTexts.Text(MergeToKeys[Math.Clamp(rarity, 0, MergeToKeys.Length - 1)]);

    /// <summary>
    /// The stat lines the piece has at its rarity and level, then its perk: the next rarity's perk below Rare, else
    /// the current perk and, below the top, the next one. <paramref name="nextLabel"/> names the rarity a merge reaches.
    /// </summary>
    public static string Details(ScriptableArmor armor, ArmorSave piece, Func<int, string> nextLabel)
    {
        var level = piece.UpgradeLevel;
        var rarity = piece.EvolutionLevel;
        var belowCap = level < ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel(rarity);
        var text = new StringBuilder();
        foreach (var stat in armor.AllStats)
        {
            // A stat appears once the piece has its starting rarity and is at most one level short
            // of the ceiling of the rarity before. If StartingRarity is 2 and the ceiling of
            // rarity 1 were 20, the line would show from rarity 2 and level 19, because 19 + 1 is
            // not below 20.
            if (rarity < (int)stat.StartingRarity || level + 1 < ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel((int)stat.StartingRarity - 1)) continue;
            if (text.Length > 0) text.Append(LineBreak);
            // Levels are passed counted from zero, so level 5 goes in as 4 with 5 as the next one;
            // at the ceiling -1 stands for no next level.
            text.Append(stat.GetDisplayString(level - 1, rarity, belowCap ? level : -1, false));
        }
        if (armor.PremiumArmorStat is not { ThisStat: not PremiumArmorStat.Stat.None } perk) return text.ToString();
        // Perk steps run one behind the rarity, so the first perk, at rarity 2, has index 1.
        // Pieces of rarity 0 and 1 both preview that one, faded by the alpha tag.
        if (rarity < 2)
        {
            text.Append(LineBreak).Append("<sprite=0> ").Append(nextLabel(2)).Append(" <alpha=#25>").Append(PremiumArmorStat.GetAttributeName(perk.ThisStat, 1));
            return text.ToString();
        }
        // At rarity 3 this prints the perk at index 2, then the label for rarity 4 with the perk
        // at index 3. The top rarity has no next perk to preview.
        text.Append(LineBreak).Append(PremiumArmorStat.GetAttributeName(perk.ThisStat, rarity - 1));
        if (rarity < RarityScale.Top)
            text.Append(LineBreak).Append("<sprite=0> ").Append(nextLabel(rarity + 1)).Append(" <alpha=#25>").Append(PremiumArmorStat.GetAttributeName(perk.ThisStat, rarity));
        return text.ToString();
    }

    public void OnUpgradeButtonPressed()
    {
        if (save is null || scriptableArmor is null || ArmorInventoryManager.Instance is not { } inventory || CurrencyManager.Instance?.Cash is not { } cash) return;
        // Prices and balances are read afresh on the press, since they may have changed after the
        // button was drawn.
        var cost = inventory.GetUpgradeCostForLevel(save.UpgradeLevel);
        var tickets = inventory.GetTicketUpgradeCostForLevel(save.UpgradeLevel);
        if (inventory.GetCurrencyForArmorType(scriptableArmor.ThisArmorType) is not { } currency || cash.Value < cost || currency.Value < tickets) return;
        // Both payments are taken before the upgrade, so a redraw triggered by it reads the
        // reduced balances.
        currency.IncrementValue(-tickets, UpgradeItemType, scriptableArmor.ToString(), ResourceFlowReason.Progression);
        cash.IncrementValue(-cost, UpgradeItemType, scriptableArmor.ToString(), ResourceFlowReason.Progression);
        DoUpgrade(false);
        cash.FireEmptyEvent();
    }

    public void OnRewardedADCompleted() => DoUpgrade(true);

    /// <summary>
    /// Takes no payment itself: the paid path has charged before calling, and the rewarded path
    /// charges nothing and passes true.
    /// </summary>
    public void DoUpgrade(bool isRewarded)
    {
        if (save is null || scriptableArmor is null) return;
        save.UpgradeThis(scriptableArmor.ToString(), isRewarded);
        Upgrades++;
    }

    public void OnEquipButtonPressed() => SetWorn(true);

    public void OnUnequipButtonPressed() => SetWorn(false);

    void SetWorn(bool worn)
    {
        if (save is null || scriptableArmor is null || ArmorInventoryManager.Instance is not { } inventory) return;
        // The slot is chosen by armour type and stores the worn piece's InstanceID, with -1
        // meaning empty. This must precede the stat panel's update request, which reads the
        // equipped stats.
        inventory.LoadoutEquipped.SetInventoryInstance(scriptableArmor.ThisArmorType, worn ? save.InstanceID : -1);
        armorInventoryCanvas?.TryActivateArmorItemDisplay(null);
        GameObject.SetActive(false);
        statController?.SendUpdateRequest();
    }

    public void OnExitButtonPressed()
    {
        statController?.SendUpdateRequest();
        armorInventoryCanvas?.TryActivateArmorItemDisplay(null);
        GameObject.SetActive(false);
    }
}
