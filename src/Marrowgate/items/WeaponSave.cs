using System.Text.Json.Serialization;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

public sealed partial class WeaponInventoryManager
{
    /// <summary>One owned weapon, stored as JSON under "&lt;Field&gt;k__BackingField" keys in this order.</summary>
    public sealed class WeaponSave
    {
        public event Action<WeaponSave>? OnUpgraded;
        public event Action<ScriptableCharm?>? OnCharmChanged;

        public string WeaponID { get; set; } = "";
        public int WeaponLevel { get; set; }
        public int UpgradeLevel { get; set; }
        public int InstanceID { get; set; }
        public int KillCount { get; set; }
        public int EvolutionLevel { get; set; }
        public int MergeLevel { get; set; }
        public string CharmID { get; set; } = "";
        public bool HasClearedNewFlag { get; set; }

        public WeaponSave() { }

        public WeaponSave(string weaponID, int weaponLevel, int upgradeLevel, int instanceID, int killCount)
        {
            WeaponID = weaponID;
            WeaponLevel = weaponLevel;
            UpgradeLevel = upgradeLevel;
            InstanceID = instanceID;
            KillCount = killCount;
        }

        /// <summary>Level + upgrades + two per evolution.</summary>
        [JsonIgnore] public int ActualLevel => WeaponLevel + UpgradeLevel + 2 * EvolutionLevel;

        /// <summary>The rarity after merges; Common when the weapon is no longer in the catalogue.</summary>
        public int GetRarityForThisSave() =>
            Instance?.FindWeapon(WeaponID) is { } weapon ? (int)weapon.GetActualRarity(MergeLevel) : 0;

        /// <summary>The displayed weapon power; 0 when the weapon is no longer in the catalogue.</summary>
        public double GetWPForThisSave() =>
            Instance?.FindWeapon(WeaponID) is { } weapon ? ItemLinks.Current.DisplayedWP(weapon, WeaponLevel, UpgradeLevel, EvolutionLevel, MergeLevel) : 0;

        /// <summary>
        /// Raises the upgrade level and returns the levels gained: one, or for a rewarded upgrade of a weak weapon the
        /// jump to where it would turn strong. <see cref="OnUpgraded"/> follows one frame later.
        /// </summary>
        public int UpgradeThis(string analyticsName, bool wasRewarded)
        {
            if (Instance is { } manager) return manager.Upgrade(this, analyticsName, wasRewarded);
            UpgradeLevel++;
            OnUpgraded?.Invoke(this);
            return 1;
        }

        /// <summary>None to silver to gold.</summary>
        public void EvolveThis(string analyticsName) => Evolve(this);

        public void MergeThis(string analyticsName) => Merge(this);

        public bool HasCharm() => !string.IsNullOrEmpty(CharmID);

        /// <summary>False when the weapon already holds a charm.</summary>
        public bool TryAddCharm(ScriptableCharm charm)
        {
            if (HasCharm()) return false;
            CharmID = charm.ID;
            OnCharmChanged?.Invoke(charm);
            return true;
        }

        public void RemoveCharm()
        {
            CharmID = "";
            OnCharmChanged?.Invoke(null);
        }

        public void ClearNewFlag() => HasClearedNewFlag = true;

        /// <summary>Silver is 1, gold 2.</summary>
        public const int MaxEvolutionLevel = 2;

        /// <summary>Moves every stored number into the range its tables hold, logging each one that was outside.</summary>
        public void CheckStoredFields()
        {
            var key = $"{WeaponLoadKey} {WeaponID}#{InstanceID}";
            const int top = GameWorldProgressionStaticDictionaryContainer.MaxItemLevel;
            WeaponLevel = StoredValues.Clamped(key + " WeaponLevel", WeaponLevel, 0, top);
            UpgradeLevel = StoredValues.Clamped(key + " UpgradeLevel", UpgradeLevel, 0, top);
            EvolutionLevel = StoredValues.Clamped(key + " EvolutionLevel", EvolutionLevel, 0, MaxEvolutionLevel);
            MergeLevel = StoredValues.Clamped(key + " MergeLevel", MergeLevel, 0, RarityScale.Top);
            KillCount = StoredValues.Count(key + " KillCount", KillCount);
        }

        public void PublishOnUpgrade() => OnUpgraded?.Invoke(this);

        public void SetEvolutionLevel(int level)
        {
            EvolutionLevel = level;
            OnUpgraded?.Invoke(this);
        }

        public void SetMergeLevel(int level)
        {
            MergeLevel = level;
            OnUpgraded?.Invoke(this);
        }

        public override string ToString() => $"{WeaponID}#{InstanceID}";
    }

    /// <summary>The four equipped slots by weapon instance ID; -1 marks an empty slot.</summary>
    public sealed class WeaponLoadout
    {
        public const int SlotCount = 4;

        public event Action<WeaponLoadout>? OnLoadoutChanged;

        public int[] weaponInstanceIDs;

        public WeaponLoadout() => weaponInstanceIDs = [-1, -1, -1, -1];

        public WeaponLoadout(int[] ids) => weaponInstanceIDs = ids;

        [JsonIgnore] public int[] WeaponInstanceIDs => weaponInstanceIDs;

        public int NumberWeapons() => weaponInstanceIDs.Count(id => id != -1);

        public bool HasSpace() => weaponInstanceIDs.Contains(-1);

        public bool Contains(int instanceID) => instanceID != -1 && Array.IndexOf(weaponInstanceIDs, instanceID) >= 0;

        /// <summary>Puts the ID into the lowest empty slot (<paramref name="indexTarget"/> -1) or into that empty slot only.</summary>
        public bool TryAddWeapon(int weaponInstanceID, int indexTarget)
        {
            if (!HasSpace()) return false;
            if (indexTarget == -1) indexTarget = Array.IndexOf(weaponInstanceIDs, -1);
            else if (indexTarget is < 0 or >= SlotCount || weaponInstanceIDs[indexTarget] != -1) return false;
            weaponInstanceIDs[indexTarget] = weaponInstanceID;
            OnLoadoutChanged?.Invoke(this);
            return true;
        }

        /// <summary>Moves an equipped ID to a slot (swapping with what stands there) or adds an unequipped one to an empty slot.</summary>
        public bool TryPlaceWeaponInSlot(int weaponInstanceID, int targetIndex)
        {
            if (targetIndex is < 0 or >= SlotCount) return false;
            var current = Array.IndexOf(weaponInstanceIDs, weaponInstanceID);
            if (current == targetIndex) return false;
            if (current < 0) return TryAddWeapon(weaponInstanceID, targetIndex);
            weaponInstanceIDs[current] = weaponInstanceIDs[targetIndex];
            weaponInstanceIDs[targetIndex] = weaponInstanceID;
            OnLoadoutChanged?.Invoke(this);
            return true;
        }

        public void ReplaceLoadout(IReadOnlyList<int> ids)
        {
            for (var i = 0; i < SlotCount; i++) weaponInstanceIDs[i] = i < ids.Count ? ids[i] : -1;
            OnLoadoutChanged?.Invoke(this);
        }

        public bool TryRemoveWeapon(int instanceID)
        {
            var slot = Array.IndexOf(weaponInstanceIDs, instanceID);
            if (slot < 0) return false;
            weaponInstanceIDs[slot] = -1;
            OnLoadoutChanged?.Invoke(this);
            Once(FirstUnequipKey, FirstUnequipKey);
            return true;
        }

        /// <summary>A stored loadout with exactly four slots: short arrays are padded with -1, long ones cut.</summary>
        internal WeaponLoadout Normalized()
        {
            if (weaponInstanceIDs is { Length: SlotCount }) return this;
            var ids = weaponInstanceIDs ?? [];
            return new WeaponLoadout(Enumerable.Range(0, SlotCount).Select(i => i < ids.Length ? ids[i] : -1).ToArray());
        }
    }

    /// <summary>A power weapon offered on the level pads, with the rules that withdraw it.</summary>
    public sealed class PowerWeaponException
    {
        public ScriptableWeapon Weapon { get; init; } = null!;
        public bool AllowBossLevel { get; init; } = true;
        public int MinimumLevel { get; init; } = -1;

        /// <summary>The offer whose taking withdraws this power weapon; empty for none.</summary>
        public string IAPRestriction { get; init; } = "";

        public bool IsAllowed(bool isBossLevel) =>
            ItemLinks.Current.MaxLevelProgress() >= MinimumLevel
            && (!isBossLevel || AllowBossLevel)
            && (IAPRestriction.Length == 0 || !ItemLinks.Current.IsOfferTaken(IAPRestriction));
    }
}
