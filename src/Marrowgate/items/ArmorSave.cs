using System.Globalization;
using Marrowgate.Engine.Json;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

public sealed partial class ArmorInventoryManager
{
    public const string FirstArmorLevelKeyFormat = "FirstArmorLevel{0}";
    public const string FirstArmorEvolveKey = "FirstArmorEvolve";

    /// <summary>One owned armour piece, stored as JSON under "&lt;Field&gt;k__BackingField" keys in this order.</summary>
    public sealed class ArmorSave
    {
        public event Action<ArmorSave>? OnUpgraded;

        public string ArmorID { get; set; } = "";
        public int UpgradeLevel { get; set; }
        public int InstanceID { get; set; }

        /// <summary>The piece's rarity, Common 0 to Eternal 7.</summary>
        public int EvolutionLevel { get; set; }

        public bool HasClearedNewFlag { get; set; }

        public ArmorSave() { }

        public ArmorSave(string armorID, int upgradeLevel, int rarity, int instanceID)
        {
            ArmorID = armorID;
            UpgradeLevel = upgradeLevel;
            EvolutionLevel = rarity;
            InstanceID = instanceID;
        }

        public void UpgradeThis(string analyticsName, bool wasRewarded)
        {
            UpgradeLevel++;
            GameAnalyticsEventManager.ItemUpgraded(analyticsName, UpgradeLevel, wasRewarded ? ItemFlowReason.RewardedVideoAd : ItemFlowReason.Other);
            var key = string.Format(CultureInfo.InvariantCulture, FirstArmorLevelKeyFormat, UpgradeLevel);
            if (Prefs.GetInt(key, 0) == 0) Prefs.SetInt(key, 1);
            OnUpgraded?.Invoke(this);
        }

        public void EvolveThis(string analyticsName)
        {
            EvolutionLevel++;
            WeaponInventoryManager.Once(FirstArmorEvolveKey, FirstArmorEvolveKey);
            OnUpgraded?.Invoke(this);
        }

        public void SetEvolutionLevel(int level)
        {
            EvolutionLevel = level;
            OnUpgraded?.Invoke(this);
        }

        public void ClearNewFlag() => HasClearedNewFlag = true;

        /// <summary>Moves the rarity and upgrade level into the range their tables hold, logging each one that was outside.</summary>
        public void CheckStoredFields()
        {
            var key = $"{ArmorLoadKey} {ArmorID}#{InstanceID}";
            EvolutionLevel = StoredValues.Clamped(key + " EvolutionLevel", EvolutionLevel, 0, RarityScale.Top);
            UpgradeLevel = StoredValues.Clamped(key + " UpgradeLevel", UpgradeLevel, 0, ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel(EvolutionLevel));
        }

        public override string ToString() => $"{ArmorID}#{InstanceID}";
    }

    /// <summary>The six armour slots, one per armour type, by piece instance ID; -1 marks an empty slot.</summary>
    public sealed class ArmorLoadout
    {
        public event Action<ArmorLoadout>? OnLoadoutChanged;

        public ArmorInstance[] allSaves = [];
        readonly Dictionary<ScriptableArmor.ArmorType, int> armorInstance = Enum.GetValues<ScriptableArmor.ArmorType>().ToDictionary(t => t, _ => -1);

        public int GetInstanceIDForType(ScriptableArmor.ArmorType type) => armorInstance.GetValueOrDefault(type, -1);

        public bool IsArmorEquipped(ArmorSave save) =>
            Instance?.FindArmor(save.ArmorID) is { } armor && GetInstanceIDForType(armor.ThisArmorType) == save.InstanceID;

        /// <summary>The owned piece in the slot of <paramref name="save"/>'s type; null when empty or not owned.</summary>
        public ArmorSave? GetSaveThatMatchesSaveType(ArmorSave save)
        {
            if (Instance is not { } manager || manager.FindArmor(save.ArmorID) is not { } armor) return null;
            var id = GetInstanceIDForType(armor.ThisArmorType);
            return id != -1 && manager.TryGetArmorFromInstanceID(id, out var equipped) ? equipped : null;
        }

        public void SetInventoryInstance(ScriptableArmor.ArmorType armorType, int index)
        {
            if (!armorInstance.ContainsKey(armorType)) return;
            armorInstance[armorType] = index;
            OnLoadoutChanged?.Invoke(this);
        }

        /// <summary>Reads the stored container; entries of unknown types are ignored, unreadable text leaves the slots empty.</summary>
        public void Load(string json)
        {
            if (RecordJson.TryDeserialize<ArmorInstanceSaveContainer>(json) is not { Saves: { } saves }) return;
            foreach (var entry in saves)
                if (entry is not null && armorInstance.ContainsKey(entry.ArmorType)) armorInstance[entry.ArmorType] = entry.Index;
        }

        public string GetSave()
        {
            allSaves = armorInstance.OrderBy(p => p.Key).Select(p => new ArmorInstance(p.Key, p.Value)).ToArray();
            return RecordJson.Serialize(new ArmorInstanceSaveContainer { Saves = allSaves });
        }

        /// <summary>The piece in one slot, stored with its type's number.</summary>
        public sealed class ArmorInstance
        {
            public ScriptableArmor.ArmorType ArmorType { get; set; }
            public int Index { get; set; } = -1;

            public ArmorInstance() { }

            public ArmorInstance(ScriptableArmor.ArmorType armorType, int index)
            {
                ArmorType = armorType;
                Index = index;
            }
        }

        /// <summary>The stored form of the loadout.</summary>
        public sealed class ArmorInstanceSaveContainer
        {
            public ArmorInstance[]? Saves { get; set; }
        }
    }

    /// <summary>The ticket currency paid for upgrading pieces of one armour type.</summary>
    public sealed class ArmorTypeCurrency
    {
        public ScriptableArmor.ArmorType Type { get; init; }
        public ScriptableCurrency Currency { get; init; } = null!;
    }
}
