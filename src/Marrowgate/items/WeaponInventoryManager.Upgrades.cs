using System.Globalization;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;

namespace Marrowgate.Managers;

public sealed partial class WeaponInventoryManager
{
    public const string FirstLevelKeyFormat = "FirstLevel{0}";
    public const string WasLastLevelAnRVUpgradeKey = "WasLastLevelAnRVUpgrade";
    public const string DidUpgradeLastLevelKey = "DidUpgradeLastLevel";
    public const string FirstSilverKey = "FirstSilver";
    public const string FirstGoldKey = "FirstGold";
    public const string FirstWeaponMergeKey = "FirstWeaponMerge";
    public const string FirstCharmEquippedKey = "FirstCharmEquipped";
    public const string NumWeaponMergeKey = "NumWeaponMerge";
    public const string MergeFailedError = "Tried to merge weapon but it didn't work!";

    /// <summary>
    /// Raises the weapon's upgrade level and returns the levels gained: one, or for a rewarded upgrade of a weak
    /// weapon the jump to where it would turn strong (1 to 6 levels). Its <c>OnUpgraded</c> follows one frame later.
    /// </summary>
    internal int Upgrade(WeaponSave save, string analyticsName, bool wasRewarded)
    {
        var gained = 1;
        var reason = ItemFlowReason.Other;
        if (wasRewarded)
        {
            var level = save.ActualLevel;
            var target = level;
            if (TryGetWeaponFromID(save.WeaponID, out var weapon) && TryGetWeaponFromInstanceID(save.InstanceID, out var owned)
                && ItemLinks.Current.WeaponStatus(weapon, owned.WeaponLevel, owned.UpgradeLevel, owned.EvolutionLevel, owned.MergeLevel, false, true) == ItemLinks.Weak)
                target = WeakJumpTarget(weapon, owned, level);
            gained = Math.Max(target - level + 1, 1);
            reason = ItemFlowReason.RewardedVideoAd;
        }
        save.UpgradeLevel += gained;
        GameAnalyticsEventManager.ItemUpgraded(analyticsName, save.UpgradeLevel, reason);
        var firstLevel = string.Format(CultureInfo.InvariantCulture, FirstLevelKeyFormat, save.UpgradeLevel);
        Once(firstLevel, firstLevel);
        if (wasRewarded) Prefs.SetInt(WasLastLevelAnRVUpgradeKey, 1);
        Prefs.SetInt(DidUpgradeLastLevelKey, 1);
        AddOnUpgradeCallback(save);
        return gained;
    }

    /// <summary>The first landing level L + i (i in 0..5) at which the weapon is strong one level beyond; L + 4 when none is.</summary>
    static int WeakJumpTarget(ScriptableWeapon weapon, WeaponSave owned, int level)
    {
        for (var i = 0; i <= 5; i++)
            if (ItemLinks.Current.WeaponStatus(weapon, owned.WeaponLevel, owned.UpgradeLevel + i + 2, owned.EvolutionLevel, owned.MergeLevel, false, false) == ItemLinks.Strong)
                return level + i;
        return level + 4;
    }

    internal static void Evolve(WeaponSave save)
    {
        var before = save.EvolutionLevel;
        save.EvolutionLevel++;
        if (before == 0) Once(FirstSilverKey, FirstSilverKey);
        if (save.EvolutionLevel == 2) Once(FirstGoldKey, FirstGoldKey);
        save.PublishOnUpgrade();
    }

    internal static void Merge(WeaponSave save)
    {
        var before = save.MergeLevel;
        save.MergeLevel++;
        if (before == 0) Once(FirstWeaponMergeKey, FirstWeaponMergeKey);
        save.PublishOnUpgrade();
    }

    /// <summary>Queues the weapon's <c>OnUpgraded</c> for the next frame; a weapon already queued is not queued twice.</summary>
    public void AddOnUpgradeCallback(WeaponSave save)
    {
        if (allPendingPublishedSaves.Contains(save)) return;
        nextPublishFrame = Time.FrameCount + 1;
        allPendingPublishedSaves.Add(save);
    }

    void PublishPendingUpgrades()
    {
        if (Time.FrameCount != nextPublishFrame || allPendingPublishedSaves.Count == 0) return;
        var due = allPendingPublishedSaves.ToList();
        allPendingPublishedSaves.Clear();
        foreach (var save in due) save.PublishOnUpgrade();
    }

    // ---- charms ----

    public void AddCharmToInventory(ScriptableCharm charm, ItemFlowReason itemFlowReason, bool isUnequip)
    {
        if (!isUnequip) GameAnalyticsEventManager.ItemObtained(charm.AssetName, 0, itemFlowReason);
        allCharmsInInventory.Add(charm);
        Save();
        OnCharmInventoryChanged?.Invoke();
    }

    public void RemoveCharmFromInventory(ScriptableCharm charm)
    {
        allCharmsInInventory.Remove(charm);
        Save();
        OnCharmInventoryChanged?.Invoke();
    }

    public bool TryAddCharmToWeapon(string charmID, WeaponSave weaponSave)
    {
        if (!TryGetCharmFromID(charmID, out var charm) || !allCharmsInInventory.Contains(charm) || weaponSave.HasCharm()) return false;
        weaponSave.TryAddCharm(charm);
        Once(FirstCharmEquippedKey, FirstCharmEquippedKey);
        RemoveCharmFromInventory(charm);
        return true;
    }

    /// <summary>Gives the weapon's charm back to the charm list; a charm no longer in the catalogue stays on the weapon.</summary>
    public void RemoveCharmFromWeapon(WeaponSave weaponSave)
    {
        if (!weaponSave.HasCharm() || !TryGetCharmFromID(weaponSave.CharmID, out var charm)) return;
        weaponSave.RemoveCharm();
        AddCharmToInventory(charm, ItemFlowReason.Other, true);
    }

    // ---- merges and copies ----

    /// <summary>At least two weapons, all of one definition and one merge level.</summary>
    public bool CanMerge(IReadOnlyList<WeaponSave> allWeapons) =>
        allWeapons.Count >= 2 && allWeapons.All(w => w.WeaponID == allWeapons[0].WeaponID && w.MergeLevel == allWeapons[0].MergeLevel);

    /// <summary>
    /// Merges equal weapons into one of the next merge level with the best levels of the inputs, their summed kills and
    /// the charm of the last charmed input. Inputs that are not owned, or whose definition is missing, refuse the
    /// merge before anything changes.
    /// </summary>
    public bool TryMergeWeapon(IReadOnlyList<WeaponSave> inputs, out WeaponSave? newWeapon)
    {
        newWeapon = null;
        if (!CanMerge(inputs)) return false;
        if (inputs.Distinct().Count() != inputs.Count || inputs.Any(w => !this.allWeapons.Contains(w)))
        {
            Log.Error(MergeFailedError);
            return false;
        }
        if (!TryGetWeaponFromID(inputs[0].WeaponID, out var definition)) return false;

        var mergeLevel = inputs[0].MergeLevel;
        var evolution = inputs.Max(w => w.EvolutionLevel);
        var kills = inputs.Sum(w => (long)w.KillCount);
        var weaponLevel = inputs.Max(w => w.WeaponLevel);
        var upgradeLevel = inputs.Max(w => w.UpgradeLevel);

        var charmID = "";
        var charmFromEquipped = false;
        var anyEquipped = false;
        foreach (var input in inputs.ToList())
        {
            var equipped = IsWeaponEquipped(input);
            if (!anyEquipped) anyEquipped = equipped;
            if (input.HasCharm())
            {
                charmID = input.CharmID;
                charmFromEquipped = equipped;
            }
            LoadoutEquipped.TryRemoveWeapon(input.InstanceID);
            RemoveWeaponFromList(input);
        }

        newWeapon = AddWeaponAndSave(definition, weaponLevel, upgradeLevel, anyEquipped, evolution, mergeLevel + 1, ItemFlowReason.Other);
        if (charmID.Length > 0 && TryGetCharmFromID(charmID, out var charm))
        {
            newWeapon.TryAddCharm(charm);
            if (charmFromEquipped) RemoveCharmFromInventory(charm);
        }
        newWeapon.KillCount = (int)Math.Min(kills, int.MaxValue);
        Save();
        Prefs.SetInt(NumWeaponMergeKey, Prefs.GetInt(NumWeaponMergeKey, 0) + 1);
        return true;
    }

    /// <summary>Adds an unequipped copy of the weapon at upgrade level 0 with its evolution and merge levels.</summary>
    public bool TryDuplicateWeaponSave(WeaponSave weaponSave)
    {
        if (!TryGetWeaponFromID(weaponSave.WeaponID, out var weapon)) return false;
        AddWeaponAndSave(weapon, weaponSave.WeaponLevel, 0, false, weaponSave.EvolutionLevel, weaponSave.MergeLevel, ItemFlowReason.Other);
        return true;
    }
}
