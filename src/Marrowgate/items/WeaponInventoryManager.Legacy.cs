using System.Globalization;
using Marrowgate.Engine.Prefs;

namespace Marrowgate.Managers;

public sealed partial class WeaponInventoryManager
{
    /// <summary>
    /// Players whose first version was 0.0.0-0.0.4 or 0.1.0-0.1.4 once get every weak weapon upgraded until it is no
    /// longer weak. A weapon that stays weak at the end of the damage table stops there.
    /// </summary>
    void RunLegacyConversion()
    {
        var firstBuild = ItemLinks.Current.FirstBuild();
        if (Prefs.GetInt(DidUpdateLegacyLevelsKey, 0) != 0) return;
        if (!IsLegacyBuild(firstBuild)) return;
        var hardCompleted = ItemLinks.Current.FirstWorldCompletedInHardMode();
        Prefs.SetInt(DidUpdateLegacyLevelsKey, 1);
        foreach (var save in allWeapons.ToList())
        {
            if (FindWeapon(save.WeaponID) is not { } weapon) continue;
            var ceiling = LegacyLevelCeiling(weapon, save.MergeLevel);
            while (save.ActualLevel < ceiling
                   && ItemLinks.Current.WeaponStatus(weapon, save.WeaponLevel, save.UpgradeLevel, save.EvolutionLevel, save.MergeLevel, hardCompleted, false) == ItemLinks.Weak)
                Upgrade(save, "LegacyConversion", false);
        }
    }

    /// <summary>The actual level past which the damage table has no more rows, so the status can no longer change.</summary>
    static int LegacyLevelCeiling(GeneralGameplay.ScriptableWeapon weapon, int mergeLevel)
    {
        var rows = GameWorldProgressionStaticDictionaryContainer.WeaponDPSDictionary;
        return rows.TryGetValue(weapon.GetActualRarity(mergeLevel), out var table) && table.Count > 0 ? table.Count : ItemLinks.Current.UpgradeCost().Count;
    }

    /// <summary>Versions "0.minor.patch" with minor at most 1 and patch at most 4; a two-character patch drops its second character.</summary>
    public static bool IsLegacyBuild(string version)
    {
        var parts = version.Split('.');
        if (parts.Length != 3 || parts[0] != "0" || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor)) return false;
        var patchText = parts[2].Length > 1 ? parts[2].Remove(1, 1) : parts[2];
        if (!int.TryParse(patchText, NumberStyles.None, CultureInfo.InvariantCulture, out var patch)) return false;
        return patch <= 4 && minor <= 1;
    }
}
