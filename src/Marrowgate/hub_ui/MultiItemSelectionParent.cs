using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;

namespace Marrowgate.SewerGameplay.UI;

/// <summary>
/// The seller's quick-select bar: a button per rarity up to Astral and for silver and gold weapons, each over the
/// unlocked tiles of its group. It shows once the list is longer than ten, and from then on always.
/// </summary>
public sealed class MultiItemSelectionParent : Component
{
    public const string HasShownMultiSelectKey = "HasShownMultiSelect";
    public const int ShowAbove = 10;

    public GameObject? rootParent;
    public ItemSelectionButton? CommonButton, UncommonButton, RareButton, EpicButton, LegendButton, AstralButton, SilverButton, GoldButton;

    public bool IsShown => rootParent is { ActiveSelf: true };

    public void Initialize(IReadOnlyList<WeaponSellSlot> slots)
    {
        var shown = Prefs.GetInt(HasShownMultiSelectKey, 0) == 1 || slots.Count > ShowAbove;
        if (shown) Prefs.SetInt(HasShownMultiSelectKey, 1);
        rootParent?.SetActive(shown);
        var open = slots.Where(s => !s.IsLocked && s.Weapon is not null).ToList();
        var plain = open.Where(s => s.Weapon!.EvolutionLevel is not (1 or 2)).ToList();
        CommonButton?.Initialize(plain.Where(s => s.ActualRarity == 0).ToList());
        UncommonButton?.Initialize(plain.Where(s => s.ActualRarity == 1).ToList());
        RareButton?.Initialize(plain.Where(s => s.ActualRarity == 2).ToList());
        EpicButton?.Initialize(plain.Where(s => s.ActualRarity == 3).ToList());
        LegendButton?.Initialize(plain.Where(s => s.ActualRarity == 4).ToList());
        // Astral and above share the last button, so no plain weapon is left out of the bar.
        AstralButton?.Initialize(plain.Where(s => s.ActualRarity >= 5).ToList());
        SilverButton?.Initialize(open.Where(s => s.Weapon!.EvolutionLevel == 1).ToList());
        GoldButton?.Initialize(open.Where(s => s.Weapon!.EvolutionLevel == 2).ToList());
    }
}
