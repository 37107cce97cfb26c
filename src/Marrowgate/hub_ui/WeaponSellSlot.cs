/*
 * Shows one owned weapon for sale and reports when its selection changes. Initialize has to run
 * first: it fills the tile from the weapon's definition and decides whether it is locked. A tap
 * then goes from OnClick to SetEnabledStatus, which sets IsClicked, and that setter raises
 * OnClickedStatusChanged for the listeners. Locked tiles stop before that point and never reach
 * the event this way.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.UI;
using Marrowgate.Managers;
using Marrowgate.Player;
using Marrowgate.UI;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The seller's tile of one owned weapon: picture, level, power, price, rarity and star. A tap toggles its
/// selection; a belt weapon is locked and only shakes. A weapon without a definition is locked and priced nothing.
/// </summary>
public sealed class WeaponSellSlot : Component
{
    public event Action<WeaponSellSlot, bool>? OnClickedStatusChanged;

    public LocalizedString levelDisplayLocalizationEvent = WeaponScreenTexts.Of("Level");
    public LocalizedString wpDisplayLocalizationEvent = WeaponScreenTexts.Of("Power");
    public Label? levelDisplay, wpDisplay, valueDisplay;
    public Image? weaponDisplayImage;
    public GameObject[] rarityObjects = [];
    public GameObject? checkBox, selectionOutline;
    public GameObject[] grayOutObjects = [];
    /// <summary>Plays the shake of a locked tile.</summary>
    public Action? anim;
    public GameObject? newParentObject, silverStar, goldStar;

    bool isClicked;

    public WeaponSave? Weapon { get; private set; }
    public CurrentSellDisplay? SellDisplay { get; set; }
    public double Value { get; private set; }
    /// <summary>
    /// True until Initialize succeeds, so a tile that found no definition stays locked, with Value
    /// 0 and no Weapon.
    /// </summary>
    public bool IsLocked { get; private set; } = true;
    public int ActualRarity { get; private set; }
    public int InLoadoutShakes { get; private set; }

    public bool IsClicked
    {
        get => isClicked;
        set
        {
            // Listeners hear only real changes, so setting the same status twice does not report
            // the tile twice.
            if (isClicked == value) return;
            isClicked = value;
            OnClickedStatusChanged?.Invoke(this, value);
        }
    }

    public void Initialize(WeaponSave weapon, bool isLocked)
    {
        // Without its definition the tile has no price and can never be sold or counted.
        if (WeaponInventoryManager.Instance is not { } inventory || !inventory.TryGetWeaponFromID(weapon.WeaponID, out var definition)) return;
        Weapon = weapon;
        if (weaponDisplayImage is not null) weaponDisplayImage.Sprite = definition.DisplaySprite;
        var controller = definition.GetWeaponController<WeaponController>();
        levelDisplayLocalizationEvent.Set("n", WeaponController.GetActualLevel(weapon.WeaponLevel, weapon.UpgradeLevel, weapon.EvolutionLevel).ToString(CultureInfo.InvariantCulture));
        if (levelDisplay is not null) levelDisplay.Color = WeaponController.GetColor(weapon.UpgradeLevel, weapon.EvolutionLevel);
        wpDisplayLocalizationEvent.Set("n", NumberConverter.ReturnDamageString(controller?.GetDisplayedWP(weapon.WeaponLevel, weapon.UpgradeLevel, weapon.EvolutionLevel, weapon.MergeLevel) ?? 0));
        // A definition without a controller gives a price of 0, as it gives a power of 0 above.
        Value = controller?.GetSellPrice(weapon.WeaponLevel, weapon.UpgradeLevel, weapon.EvolutionLevel, weapon.MergeLevel) ?? 0;
        if (valueDisplay is not null) valueDisplay.Text = NumberConverter.ReturnIdleMoneyString(Value, 2, "<sprite=0>", true);
        IsLocked = isLocked;
        // The labels are refreshed only after both texts have received their numbers.
        Show(levelDisplay, levelDisplayLocalizationEvent);
        Show(wpDisplay, wpDisplayLocalizationEvent);
        // Evolution level 1 shows silver and 2 shows gold; with 0 neither star is on.
        silverStar?.SetActive(weapon.EvolutionLevel == 1);
        goldStar?.SetActive(weapon.EvolutionLevel == 2);
        newParentObject?.SetActive(!weapon.HasClearedNewFlag);
        foreach (var gray in grayOutObjects) gray.SetActive(isLocked);
        ActualRarity = (int)definition.GetActualRarity(weapon.MergeLevel);
        // Turns on just the object whose index equals the rarity after merges: rarity 2 lights the
        // third. A rarity beyond the array lights none.
        for (var i = 0; i < rarityObjects.Length; i++) rarityObjects[i].SetActive(i == ActualRarity);
    }

    static void Show(Label? label, LocalizedString text)
    {
        if (label is null) return;
        label.LocalizedText = text;
        label.RefreshLocalizedText();
    }

    public void OnClick()
    {
        if (IsLocked)
        {
            // Counts taps on a locked tile, even when no shake is attached.
            InLoadoutShakes++;
            anim?.Invoke();
            return;
        }
        SetEnabledStatus(!IsClicked);
    }

    public void SetEnabledStatus(bool status)
    {
        // Callers can set the status directly, so the lock is checked here as well as in OnClick.
        if (IsLocked) return;
        IsClicked = status;
        // Either status marks the weapon as seen, so deselecting a tile clears its new marker too.
        if (Weapon is not null) WeaponInventoryManager.Instance?.ClearNewFlag(Weapon);
        newParentObject?.SetActive(false);
        checkBox?.SetActive(IsClicked);
        selectionOutline?.SetActive(IsClicked);
    }

    protected override void OnDestroy()
    {
        // The linked sell display goes with its tile, unless it has already been destroyed.
        if (SellDisplay is not null && SellDisplay.IsAlive) SellDisplay.GameObject.Destroy();
    }
}
