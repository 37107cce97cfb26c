/*
 * Binds one tile to an armour save and redraws it as the save, the loadout or the currencies
 * change. Initialize does the binding or, while the tile is inactive, stores the call for
 * ApplyPending to replay from Start or OnEnable. From then on the save's OnUpgraded and the
 * currencies' ValueChanged lead to Refresh, which decides the wiggle and the upgrade arrow. The
 * screen reports loadout changes through SetEquippedStatus.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using static Marrowgate.Managers.ArmorInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The tile of one owned armour piece (in the grid, the slot row, a merge stack's result and the popups): picture,
/// rarity frame, type badge, level, a new dot shown once, an arrow while an upgrade is affordable and a wiggle that
/// invites equipping into an empty slot. A tile handed a piece while hidden shows the last one given when it shows.
/// </summary>
public sealed class ArmorDisplayItem : MergableDisplayItem
{
    public sealed record ItemImage(ScriptableArmor.ArmorType Type, Image DisplayImage);

    /// <summary>
    /// The arguments of one Initialize call, kept as they were at the time of the call.
    /// </summary>
    public sealed record PendingInitialization(ArmorSave Armor, bool IsSelectable, ArmorInventoryCanvas? Canvas, bool IsInitialization);

    public GameObject[] rarityObjects = [];
    public Image? displayImage;
    public ItemImage[] allItemImages = [];
    public Label? levelText;
    public LocalizedString levelTextEvent = ArmorScreenTexts.Of("Level");
    public GameObject? upgradeArrowParent;
    public TileWiggle? wiggleAnimator;
    /// <summary>Plays the equip beat; null when the tile has none.</summary>
    public Action? onEquipAnim;

    ArmorInventoryCanvas? canvas;
    bool isEqupped;
    PendingInitialization? pendingInitialization;
    ScriptableCurrency? currency, coinCurrency;
    double cost = -1;
    float costTickets = -1;
    /// <summary>
    /// Level for which cost and costTickets were last looked up; -1 makes the first Refresh of a
    /// piece at level 0 or above fetch them.
    /// </summary>
    int lastCheckedLevel = -1;
    /// <summary>
    /// The save whose OnUpgraded this tile is subscribed to, kept so that a rebind or destruction
    /// can unsubscribe from that same save.
    /// </summary>
    ArmorSave? listened;

    public ArmorSave? Armor { get; private set; }
    public ArmorInventoryCanvas? Canvas => canvas;
    public bool IsEquipped => isEqupped;
    public bool IsArrowShown => upgradeArrowParent is { ActiveSelf: true };
    public bool IsNewShown => newDot is { Enabled: true };
    public bool HasPendingInitialization => pendingInitialization is not null;
    public int EquipBeats { get; private set; }

    public ArmorDisplayItem() => moveSpeed = 8f;

    protected override void Start() => ApplyPending();

    protected override void OnEnable() => ApplyPending();

    void ApplyPending()
    {
        if (pendingInitialization is not { } pending) return;
        // Cleared before the replay, because Initialize stores a new pending call if the tile is
        // still inactive, and clearing afterwards would lose it.
        pendingInitialization = null;
        Initialize(pending.Armor, pending.IsSelectable, pending.Canvas, pending.IsInitialization);
    }

    public void Initialize(ArmorSave save, bool isSelectable, ArmorInventoryCanvas? screen, bool isInitialization)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            pendingInitialization = new PendingInitialization(save, isSelectable, screen, isInitialization);
            // Set even while hidden, so the screen's TileOf finds this tile and does not make a
            // second one for the same piece.
            Armor = save;
            return;
        }
        if (ArmorInventoryManager.Instance is not { } inventory) return;
        // A reused tile must let go of its former piece, or upgrades of that piece would overwrite
        // the level shown here.
        if (listened is not null) listened.OnUpgraded -= Upgraded;
        listened = null;
        var definition = inventory.GetArmorFromID(save.ArmorID);
        Armor = save;
        canvas = screen;
        this.isSelectable = isSelectable;
        foreach (var badge in allItemImages) badge.DisplayImage.Enabled = definition is not null && badge.Type == definition.ThisArmorType;
        // EvolutionLevel is the index of the frame to show: level 2 shows rarityObjects[2], and a
        // level beyond the array shows no frame.
        for (var i = 0; i < rarityObjects.Length; i++) rarityObjects[i].SetActive(i == save.EvolutionLevel);
        // Needs canvas to be assigned first, since SetEquippedStatus ignores the call on a tile
        // without one.
        SetEquippedStatus(inventory.IsArmorEquipped(save));
        if (displayImage is not null) displayImage.Sprite = definition is null ? null : SpriteAt(definition, save.EvolutionLevel);
        save.OnUpgraded += Upgraded;
        listened = save;
        Upgraded(save);
        // Read before ClearNewFlag on the next statement, otherwise the dot could not appear even
        // for a new piece.
        if (newDot is not null) newDot.Enabled = !save.HasClearedNewFlag;
        inventory.ClearNewFlag(save);
        // The screen passes isInitialization as true until its first fill is done, so opening it
        // plays no equip beats; pieces handed over later do.
        if (!isInitialization && onEquipAnim is not null)
        {
            EquipBeats++;
            onEquipAnim();
        }
        // Skipped once currency is set, so initialising the tile again does not add the same
        // handlers twice.
        if (currency is null && definition is not null && CurrencyManager.Instance is { } currencies)
        {
            coinCurrency = currencies.Cash;
            currency = inventory.GetCurrencyForArmorType(definition.ThisArmorType);
            if (coinCurrency is not null) coinCurrency.ValueChanged += ValueChanged;
            if (currency is not null) currency.ValueChanged += ValueChanged;
        }
        // The Refresh inside Upgraded returns early while currency is still null, so a first
        // binding needs this one to set the arrow and wiggle.
        Refresh();
    }

    /// <summary>The picture of the piece at a rarity; the definition's own picture when the rarity has none.</summary>
    public static string SpriteAt(ScriptableArmor armor, int rarity) =>
        armor.AllDetails.FirstOrDefault(d => (int)d.Rarity == rarity)?.DisplaySprite ?? armor.DisplaySprite;

    /// <summary>
    /// Handles the save's OnUpgraded, and is called directly by Initialize to fill the label the
    /// first time.
    /// </summary>
    public void Upgraded(ArmorSave save)
    {
        if (levelText is null) return;
        levelTextEvent.Set("n", save.UpgradeLevel.ToString(System.Globalization.CultureInfo.InvariantCulture));
        levelText.LocalizedText = levelTextEvent;
        levelText.RefreshLocalizedText();
        Refresh();
    }

    public void SetEquippedStatus(bool status)
    {
        if (canvas is null) return;
        isEqupped = status;
        Refresh();
    }

    public void ValueChanged(double _) => Refresh();

    public void Refresh()
    {
        if (currency is null || Armor is not { } save || ArmorInventoryManager.Instance is not { } inventory) return;
        // Refresh runs on every currency change, so the costs are looked up again only when the
        // level differs from the last one seen.
        if (save.UpgradeLevel != lastCheckedLevel)
        {
            cost = inventory.GetUpgradeCostForLevel(save.UpgradeLevel);
            costTickets = inventory.GetTicketUpgradeCostForLevel(save.UpgradeLevel);
            lastCheckedLevel = save.UpgradeLevel;
        }
        if (wiggleAnimator is not null)
            wiggleAnimator.SetWiggling(!isEqupped && inventory.LoadoutEquipped.GetSaveThatMatchesSaveType(save) is null);
        // Shown for a worn piece when both prices are covered and the level is below its rarity's
        // maximum. Exact amounts suffice: cost 100 and 5 tickets pass with 100 coins and 5
        // tickets. A missing coin currency counts as 0, and a piece at the maximum level shows no
        // arrow.
        upgradeArrowParent?.SetActive(isEqupped
                                      && cost <= (coinCurrency?.Value ?? 0)
                                      && currency.Value >= costTickets
                                      && save.UpgradeLevel < ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel(save.EvolutionLevel));
    }

    public override void SetInMergeStackStatus(bool status, bool canMerge)
    {
        base.SetInMergeStackStatus(status, canMerge);
        if (status)
        {
            // Returns before Refresh, which would bring the arrow back on a worn piece with an
            // affordable upgrade.
            upgradeArrowParent?.SetActive(false);
            return;
        }
        if (newDot is not null && Armor is not null) newDot.Enabled = !Armor.HasClearedNewFlag;
        Refresh();
        SetEquippedStatus(isEqupped);
    }

    public override void OnButtonPressed()
    {
        if (isSelectable && canvas is not null) canvas.TryActivateArmorItemDisplay(this);
    }

    protected override void OnDestroy()
    {
        // The save and the currencies can outlive the tile and would go on calling it if the
        // handlers stayed.
        if (listened is not null) listened.OnUpgraded -= Upgraded;
        if (currency is not null) currency.ValueChanged -= ValueChanged;
        if (coinCurrency is not null) coinCurrency.ValueChanged -= ValueChanged;
    }
}
