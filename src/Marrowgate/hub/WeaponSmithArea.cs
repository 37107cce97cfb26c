using Marrowgate.Engine.Core;
using Marrowgate.Engine.Prefs;
using Marrowgate.Managers;

namespace Marrowgate.SewerGameplay;

/// <summary>
/// The weapon smith: opens the weapon screen; a badge marks a better new weapon, and a light draws the player
/// once the upgrade tutorial has started while the cash covers several upgrades or an unseen better weapon waits.
/// </summary>
public sealed class WeaponSmithArea : QuestgiverController
{
    public const string LastHighestRarityKey = "LastHighestRarity";
    /// <summary>More than this many affordable upgrades of the loadout light the station.</summary>
    public const int AffordableUpgradesForLight = 2;

    public GameObject? newParent;
    public GameObject? lightTutorial;

    protected override void Start()
    {
        base.Start();
        var weapons = WeaponInventoryManager.Instance;
        newParent?.SetActive(weapons?.DoesHaveMorePowerfulNewWeaponUnequipped() == true);
        lightTutorial?.SetActive(weapons is not null && IsLightDue(weapons, CurrencyManager.Instance?.Cash?.Value ?? 0));
    }

    /// <summary>Whether the station's light draws the player, with this much cash.</summary>
    public static bool IsLightDue(WeaponInventoryManager weapons, double cash)
    {
        if (Prefs.GetInt(EquipmentManArea.WeaponActivateUpgradeTutorialKey) == 0) return false;
        if (AffordableUpgrades(weapons, cash) > AffordableUpgradesForLight) return true;
        var seen = Prefs.GetInt(LastHighestRarityKey, weapons.GetHighestRarity(false, true, false));
        return weapons.GetHighestRarity(false, false, true) > seen;
    }

    /// <summary>Equipped weapons whose next upgrade the cash covers; empty slots and unknown weapons are skipped.</summary>
    public static int AffordableUpgrades(WeaponInventoryManager weapons, double cash)
    {
        var count = 0;
        foreach (var (save, controller) in LoadoutWeapons.Equipped(weapons))
            if (cash >= controller.GetUpgradeCost(save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel, save.MergeLevel)) count++;
        return count;
    }

    protected override void StationAction()
    {
        HubScreenCatalog.TryOpen(screenName);
        if (WeaponInventoryManager.Instance is { } weapons) Prefs.SetInt(LastHighestRarityKey, weapons.GetHighestRarity(false, true, false));
        lightTutorial?.SetActive(false);
        newParent?.SetActive(false);
    }
}
