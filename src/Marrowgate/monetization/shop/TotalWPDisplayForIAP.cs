/*
 * Totals the displayed power of the listed weapons whenever the component is enabled, and passes
 * it to the label through a variable of its localized text.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.UI;
using Marrowgate.GeneralGameplay;
using Marrowgate.Managers;
using Marrowgate.Utility;

namespace Marrowgate.Meta.IAP;

/// <summary>The total power of an offer's weapons as the offer would give them (offer level and merges).</summary>
public sealed class TotalWPDisplayForIAP : Component
{
    public const string Variable = "n";

    public List<ScriptableWeapon> allWeapons = new();
    public LocalizedString? localizedString;
    public Label? label;

    protected override void OnEnable()
    {
        if (localizedString is null) return;
        var level = IAPManager.GetWeaponLevel();
        double sum = 0;
        // The offer level is shared, while the rarity offset is looked up per weapon; an empty
        // list gives 0.
        foreach (var weapon in allWeapons) sum += ItemLinks.Current.DisplayedWP(weapon, level, 0, 0, IAPManager.GetRarityOffset(weapon));
        localizedString.Set(Variable, " " + NumberConverter.ReturnDamageString(sum));
        // The variable is already set here, so the refresh below renders the new total.
        if (label is not null) label.LocalizedText = localizedString;
        label?.RefreshLocalizedText();
    }
}
