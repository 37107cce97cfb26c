/*
 * Initialize selects the piece and prints its price, and GemValueChanged turns the shine and
 * wiggle on or off whenever the gem balance changes. OnButtonPressed checks the balance again,
 * asks the inventory for the copy and then charges. Price and table are shared with the weapon
 * button through Cost.
 */
using System.Globalization;
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using static Marrowgate.Managers.ArmorInventoryManager;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// Sells a copy of the shown armour piece (same rarity, upgrade level 1) for gems at the weapons' price by rarity,
/// and shines and wiggles while the player can afford it. The top rarity has no copies.
/// </summary>
public sealed class BuyExtraArmorButton : Component
{
    public const string DuplicateFailedError = "Tried to duplicate a armor but it failed! Weapon: {0} | Rarity: {1}";

    public GameObject? shineParent;
    public TileWiggle? wiggleAnimator;
    public Label? costValueText;
    public GameObject? buyExtraGemsParent;

    ScriptableArmor? armor;
    ArmorSave? armorSave;
    ScriptableCurrency? gems;

    public bool IsShining => shineParent is { ActiveSelf: true };
    /// <summary>
    /// The evolution level is clamped to a rarity before the lookup; without a piece the cost is 0,
    /// and GemValueChanged returns before using it.
    /// </summary>
    public int Cost => armorSave is null ? 0 : BuyExtraWeaponButton.RarityGemCost[RarityScale.Clamp(armorSave.EvolutionLevel)];

    protected override void Start()
    {
        Bind();
        GemValueChanged(gems?.Value ?? 0);
    }

    void Bind()
    {
        // Start and Initialize both call this, as either may run first; the gems check keeps it to
        // one subscription.
        if (gems is not null || CurrencyManager.Instance?.Gems is not { } found) return;
        gems = found;
        gems.ValueChanged += GemValueChanged;
    }

    protected override void OnDestroy()
    {
        if (gems is not null) gems.ValueChanged -= GemValueChanged;
    }

    public void Initialize(ArmorSave? save)
    {
        armorSave = save;
        if (save is null)
        {
            GemValueChanged(0);
            return;
        }
        Bind();
        armor = ArmorInventoryManager.Instance?.GetArmorFromID(save.ArmorID);
        if (armor is not null)
        {
            // Copies are not sold at the top rarity, so the button hides before a price is
            // printed.
            if (save.EvolutionLevel >= RarityScale.Top)
            {
                GameObject.SetActive(false);
                return;
            }
            if (costValueText is not null) costValueText.Text = string.Format(CultureInfo.InvariantCulture, "{0}<sprite=0>", Cost);
        }
        GemValueChanged(gems?.Value ?? 0);
    }

    public void GemValueChanged(double value)
    {
        if (armorSave is null || armor is null) return;
        var affordable = value >= Cost;
        shineParent?.SetActive(affordable);
        wiggleAnimator?.SetWiggling(affordable);
    }

    public void OnButtonPressed()
    {
        if (armorSave is null || armor is null || gems is null || ArmorInventoryManager.Instance is not { } inventory) return;
        // The price is fixed before the copy is made, so the check and the charge use the same
        // number. An Epic piece costs 400: 399 gems open buyExtraGemsParent, 400 buy the copy.
        var cost = Cost;
        if (gems.Value < cost)
        {
            buyExtraGemsParent?.SetActive(true);
            return;
        }
        // Gems are taken after the copy succeeds, so a failed copy costs nothing and is logged.
        if (inventory.TryDuplicateArmorSave(armorSave)) gems.IncrementValue(-cost, "Duplicate", armor.ArmorName.ToString(), ResourceFlowReason.Other);
        else Log.Error(string.Format(DuplicateFailedError, armor.ArmorName, RarityScale.Clamp(armorSave.EvolutionLevel)));
    }
}
