/*
 * Initialize resolves the weapon from its save and prints the price, GemValueChanged updates the
 * glow as the balance moves, and OnButtonPressed makes the copy and charges for it. Weapon and
 * save must both be set for the glow or a purchase to work. The static price table also serves the
 * armour button.
 */
using System.Collections.Frozen;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using static Marrowgate.Managers.WeaponInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// Sells an extra copy of the shown weapon for gems, priced by its rarity after merges, and glows while the player
/// can afford it. The price table is shared with extra armour pieces.
/// </summary>
public sealed class BuyExtraWeaponButton : Component
{
    public const string DuplicateFailedError = "Tried to duplicate a weapon but it failed! Weapon: {0} | Rarity: {1}";

    /// <summary>
    /// Prices are read with the indexer, which throws for a missing key, so a new ItemRarity needs
    /// an entry here. The steps are roughly threefold: 15, 45, 135, 400.
    /// </summary>
    public static readonly FrozenDictionary<ItemRarity, int> RarityGemCost = new Dictionary<ItemRarity, int>
    {
        [ItemRarity.Common] = 15,
        [ItemRarity.Uncommon] = 45,
        [ItemRarity.Rare] = 135,
        [ItemRarity.Epic] = 400,
        [ItemRarity.Legendary] = 1200,
        [ItemRarity.Astral] = 3500,
        [ItemRarity.Divine] = 10000,
        // Never affordable: the button hides itself for the top rarity.
        [ItemRarity.Eternal] = int.MaxValue,
    }.ToFrozenDictionary();

    public GameObject? shineParent;
    public Label? costValueText;
    public GameObject? buyExtraGemsParent;

    ScriptableWeapon? weapon;
    WeaponSave? weaponSave;
    ScriptableCurrency? gems;

    public bool IsShining => shineParent is { ActiveSelf: true };
    /// <summary>
    /// The rarity is worked out from the weapon and the save's merge level, so a merged copy is
    /// priced by what it has become, not by its base rarity.
    /// </summary>
    public int Cost => weapon is not null && weaponSave is not null ? RarityGemCost[weapon.GetActualRarity(weaponSave.MergeLevel)] : 0;

    protected override void Start()
    {
        Subscribe();
        GemValueChanged(gems?.Value ?? 0);
    }

    void Subscribe()
    {
        // Returns early if already subscribed or if the currency manager is not there yet; a later
        // call can then still attach.
        if (gems is not null || CurrencyManager.Instance?.Gems is not { } found) return;
        gems = found;
        gems.ValueChanged += GemValueChanged;
    }

    protected override void OnDestroy()
    {
        if (gems is not null) gems.ValueChanged -= GemValueChanged;
    }

    public void Initialize(WeaponSave? save)
    {
        weaponSave = save;
        Subscribe();
        // Cleared before the lookup, so that a null save or unknown WeaponID cannot leave the
        // previous weapon on sale; the handlers then return early.
        weapon = null;
        if (save is not null && WeaponInventoryManager.Instance is { } inventory && inventory.TryGetWeaponFromID(save.WeaponID, out var found))
        {
            weapon = found;
            var rarity = found.GetActualRarity(save.MergeLevel);
            // The top rarity hides the button and returns before its int.MaxValue price could be
            // printed.
            if (rarity == ItemRarity.Eternal)
            {
                GameObject.SetActive(false);
                return;
            }
            if (costValueText is not null) costValueText.Text = RarityGemCost[rarity].ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        GemValueChanged(gems?.Value ?? 0);
    }

    public void GemValueChanged(double value)
    {
        if (weapon is null || weaponSave is null) return;
        shineParent?.SetActive(value >= Cost);
    }

    public void OnButtonPressed()
    {
        if (weapon is null || weaponSave is null || gems is null || WeaponInventoryManager.Instance is not { } inventory) return;
        var cost = Cost;
        // The balance is tested again on the press: a Rare weapon at 135 gems sells at exactly
        // 135, while 134 opens buyExtraGemsParent instead.
        if (gems.Value < cost)
        {
            buyExtraGemsParent?.SetActive(true);
            return;
        }
        var name = weapon.WeaponName.GetLocalizedString();
        // The charge follows a successful copy and uses the price read beforehand; a failure
        // leaves the gems alone and is logged with name and rarity.
        if (inventory.TryDuplicateWeaponSave(weaponSave)) gems.IncrementValue(-cost, "Duplicate", name, ResourceFlowReason.Other);
        else Log.Error(string.Format(DuplicateFailedError, name, weapon.GetActualRarity(weaponSave.MergeLevel)));
    }
}
