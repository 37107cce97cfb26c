using Marrowgate.Engine.Core;
using Marrowgate.Engine.Json;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The long-lived owner of the player's armour: the catalogue, the owned pieces, the six-slot loadout, the ticket
/// currency of each slot and the upgrade prices. Turns the equipped pieces into the stat changes and perk levels
/// every combat, movement, loot and health formula applies.
/// </summary>
public sealed partial class ArmorInventoryManager : Component
{
    public const string ArmorLoadKey = "ArmorLoad";
    public const string ArmorLoadoutKey = "ArmorLoadout";
    public const string ArmorInstanceIDKey = "ArmorInstanceID";
    public const string HasSpawnedDefaultArmorKey = "HasSpawnedDefaultArmor";
    public const string NumArmorMergeKey = "NumArmorMerge";
    public const string NotFoundError = "Tried to get an armor with ID {0} but was not found!";
    public const string NoCurrencyError = "Tried to get a currency for type {0} but it didn't exist!";
    public const string TopRarityMergeError = "Tried to merge armor of the highest rarity; it cannot be merged further.";
    public const string MergeFailedError = "Tried to merge armor but it didn't work!";
    const char Bar = '|';

    /// <summary>The highest upgrade level a merge result may get: one below the Eternal ceiling.</summary>
    public static readonly int MaxMergeUpgradeLevel = ScriptableArmor.GetMaxUpgradeLevelForEvolutionLevel(RarityScale.Top) - 1;

    sealed class Slots
    {
        public int InstanceIDOn;
    }

    // The running game's next instance ID, under the name the code below reads it by.
    static int instanceIDOn { get => HostState<Slots>.Current.InstanceIDOn; set => HostState<Slots>.Current.InstanceIDOn = value; }

    public event Action<ArmorSave>? OnArmorAdded;
    public event Action<ArmorSave>? OnArmorRemoved;

    public ArmorLoadout LoadoutEquipped { get; private set; } = new();

    public List<ScriptableArmor> allScriptableArmor = new();
    public AnimationCurve ticketCostCurveForUpgrades = new();
    public List<ArmorTypeCurrency> allArmorTypes = new();
    public ScriptableArmor? defaultArmor;

    // Made when the manager wakes, so a copy made from a template never shares its caches.
    Dictionary<ArmorStat.Stat, (float Flat, double Factor)> statCache = new();
    Dictionary<PremiumArmorStat.Stat, int> premiumStatCache = new();
    readonly List<ArmorSave> allArmorSaves = new();

    public static ArmorInventoryManager? Instance => SingleInstance.Live<ArmorInventoryManager>();

    public IReadOnlyList<ScriptableArmor> AllScriptableArmor => allScriptableArmor;
    public IReadOnlyList<ArmorSave> AllArmorSaves => allArmorSaves;

    /// <summary>The next armour instance ID.</summary>
    public static int InstanceIDOn => instanceIDOn;

    protected override void Awake()
    {
        if (!SingleInstance.TryRegister(this)) return;
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
        statCache = new();
        premiumStatCache = new();
        var catalog = ItemCatalog.Current;
        allScriptableArmor = catalog.Armor;
        ticketCostCurveForUpgrades = catalog.Settings.TicketCostCurve;
        allArmorTypes = catalog.Settings.ArmorTypeCurrencies;
        defaultArmor = catalog.Settings.DefaultArmor;
        Load();
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    // ---- load and save ----

    void Load()
    {
        foreach (var piece in Prefs.GetString(ArmorLoadKey, "").Split(Bar))
        {
            if (RecordJson.TryDeserialize<ArmorSave>(piece) is not { } save || allArmorSaves.Contains(save)) continue;
            save.ArmorID ??= "";
            save.CheckStoredFields();
            allArmorSaves.Add(save);
            save.OnUpgraded += OnPieceUpgraded;
        }
        LoadoutEquipped = new ArmorLoadout();
        var loadout = Prefs.GetString(ArmorLoadoutKey, "");
        if (loadout.Length > 0) LoadoutEquipped.Load(loadout);
        instanceIDOn = StoredValues.ReadCount(ArmorInstanceIDKey);
        LoadoutEquipped.OnLoadoutChanged += OnLoadoutChanged;
    }

    public void Save()
    {
        Prefs.SetString(ArmorLoadKey, RecordJson.SerializeList(allArmorSaves));
        Prefs.SetString(ArmorLoadoutKey, LoadoutEquipped.GetSave());
        Prefs.SetInt(ArmorInstanceIDKey, instanceIDOn);
        Prefs.Save();
    }

    void OnPieceUpgraded(ArmorSave save) => ClearCachesAndSave();

    void OnLoadoutChanged(ArmorLoadout loadout) => ClearCachesAndSave();

    void ClearCachesAndSave()
    {
        statCache.Clear();
        premiumStatCache.Clear();
        Save();
    }

    // ---- lookups ----

    /// <summary>The armour definition of an identifier, without a log when it is missing.</summary>
    public ScriptableArmor? FindArmor(string? id) => allScriptableArmor.FirstOrDefault(a => a.ID == id);

    public ScriptableArmor? GetArmorFromID(string id)
    {
        var armor = FindArmor(id);
        if (armor is null) Log.Error(string.Format(NotFoundError, id));
        return armor;
    }

    public bool TryGetArmorFromInstanceID(int instanceID, out ArmorSave armor)
    {
        armor = allArmorSaves.FirstOrDefault(a => a.InstanceID == instanceID)!;
        return armor is not null;
    }

    public bool IsArmorEquipped(ArmorSave save) => LoadoutEquipped.IsArmorEquipped(save);

    /// <summary>The owned, equipped pieces with their definitions, in slot order.</summary>
    IEnumerable<(ArmorSave Save, ScriptableArmor Armor)> Equipped()
    {
        foreach (var type in Enum.GetValues<ScriptableArmor.ArmorType>())
        {
            var id = LoadoutEquipped.GetInstanceIDForType(type);
            if (id == -1 || !TryGetArmorFromInstanceID(id, out var save) || FindArmor(save.ArmorID) is not { } armor) continue;
            yield return (save, armor);
        }
    }

    // ---- stats and perks ----

    /// <summary>(starting value + flat increases - flat decreases) × (1 + percentage increases) × Π(1 - each percentage decrease).</summary>
    public double GetStatFromType(ArmorStat.Stat stat, double startingValue)
    {
        var (flat, factor) = GetStatFromType(stat);
        return (flat + startingValue) * factor;
    }

    public (float Flat, double Factor) GetStatFromType(ArmorStat.Stat stat)
    {
        if (statCache.TryGetValue(stat, out var cached)) return cached;
        float flatUp = 0, flatDown = 0, percentUp = 0;
        var percentDown = new List<float>();
        foreach (var (save, armor) in Equipped())
            foreach (var line in armor.AllStats)
            {
                if (line.ThisStat != stat) continue;
                var value = line.GetStat(save.UpgradeLevel, save.EvolutionLevel);
                if (line.IsPercentageChange)
                {
                    if (line.IsStatIncrease) percentUp += value;
                    else percentDown.Add(value);
                }
                else if (line.IsStatIncrease) flatUp += value;
                else flatDown += value;
            }
        var factor = 1f + percentUp;
        foreach (var d in percentDown) factor *= 1f - d;
        var result = (flatUp - flatDown, (double)factor);
        statCache[stat] = result;
        return result;
    }

    public bool HasStatEquipped(ArmorStat.Stat stat) => GetStatFromType(stat, 1) != 1;

    public List<ArmorStat.Stat> GetAllStatsEquipped() =>
        Enum.GetValues<ArmorStat.Stat>().OrderBy(s => (int)s).Where(HasStatEquipped).ToList();

    /// <summary>The best equipped carrier's rarity minus one: 0 for none or a Common/Uncommon carrier, 6 on an Eternal one.</summary>
    public int GetPremiumStatLevel(PremiumArmorStat.Stat stat)
    {
        if (premiumStatCache.TryGetValue(stat, out var cached)) return cached;
        var level = 0;
        foreach (var (save, armor) in Equipped())
            if (armor.PremiumArmorStat.ThisStat == stat) level = Math.Max(level, save.EvolutionLevel - 1);
        premiumStatCache[stat] = level;
        return level;
    }

    // ---- adding and removing ----

    /// <summary>Adds a piece; it is never equipped by the add.</summary>
    public ArmorSave AddArmorAndSave(ScriptableArmor armor, int armorLevel, int evolution, ItemFlowReason itemFlowReason)
    {
        GameAnalyticsEventManager.ItemObtained(armor.AssetName, 0, itemFlowReason);
        if (ItemLinks.Current.IsLevelRunning()) ItemLinks.Current.AddDropRestriction(armor.ID);
        var save = new ArmorSave(armor.ID, armorLevel, evolution, instanceIDOn);
        allArmorSaves.Add(save);
        save.OnUpgraded += OnPieceUpgraded;
        instanceIDOn++;
        Save();
        OnArmorAdded?.Invoke(save);
        return save;
    }

    public void CheckFreeArmor()
    {
        if (Prefs.GetInt(HasSpawnedDefaultArmorKey, 0) != 0) return;
        Prefs.SetInt(HasSpawnedDefaultArmorKey, 1);
        if (allArmorSaves.Count > 0) return;
        if (defaultArmor is not null) AddArmorAndSave(defaultArmor, 1, 0, ItemFlowReason.Progression);
        else Log.Error("No default armour is set in the item definitions; none is given.");
    }

    /// <summary>Adds a new piece of the same rarity at upgrade level 1; false when the piece or its definition is missing.</summary>
    public bool TryDuplicateArmorSave(ArmorSave? armorSave)
    {
        if (armorSave is null || GetArmorFromID(armorSave.ArmorID) is not { } armor) return false;
        AddArmorAndSave(armor, 1, armorSave.EvolutionLevel, ItemFlowReason.Other);
        return true;
    }

    public void RemoveArmorFromList(ArmorSave armor, bool doSave)
    {
        if (!allArmorSaves.Remove(armor)) return;
        armor.OnUpgraded -= OnPieceUpgraded;
        if (doSave) Save();
        OnArmorRemoved?.Invoke(armor);
    }

    public void ClearNewFlag(ArmorSave armor)
    {
        if (armor.HasClearedNewFlag) return;
        armor.ClearNewFlag();
        Save();
    }

    public void ClearAllNewFlags()
    {
        foreach (var armor in allArmorSaves) armor.ClearNewFlag();
        Save();
    }

    // ---- merges ----

    public bool CanMerge(IReadOnlyList<ArmorSave> allArmor) =>
        allArmor.Count >= 2 && allArmor.All(a => a.ArmorID == allArmor[0].ArmorID && a.EvolutionLevel == allArmor[0].EvolutionLevel);

    /// <summary>
    /// Merges equal pieces into one of the next rarity at the best upgrade level + 5 (at most 79), in the slot a merged
    /// piece held. Pieces of the top rarity, pieces not owned and pieces without a definition are refused unchanged.
    /// </summary>
    public bool TryMergeArmor(IReadOnlyList<ArmorSave> allArmor, out ArmorSave? newArmor)
    {
        newArmor = null;
        if (!CanMerge(allArmor)) return false;
        if (allArmor[0].EvolutionLevel >= RarityScale.Top)
        {
            Log.Error(TopRarityMergeError);
            return false;
        }
        if (allArmor.Distinct().Count() != allArmor.Count || allArmor.Any(a => !allArmorSaves.Contains(a)))
        {
            Log.Error(MergeFailedError);
            return false;
        }
        if (GetArmorFromID(allArmor[0].ArmorID) is not { } definition) return false;

        var rarity = allArmor[0].EvolutionLevel;
        var level = Math.Clamp(allArmor.Max(a => a.UpgradeLevel) + 5, 1, MaxMergeUpgradeLevel);
        var anyEquipped = false;
        foreach (var piece in allArmor.ToList())
        {
            anyEquipped |= IsArmorEquipped(piece);
            RemoveArmorFromList(piece, false);
        }
        newArmor = AddArmorAndSave(definition, level, rarity + 1, ItemFlowReason.Other);
        if (anyEquipped) LoadoutEquipped.SetInventoryInstance(definition.ThisArmorType, newArmor.InstanceID);
        Save();
        Prefs.SetInt(NumArmorMergeKey, Prefs.GetInt(NumArmorMergeKey, 0) + 1);
        return true;
    }

    // ---- prices ----

    /// <summary>Half of the shared upgrade cost at the level, rounded up, then up to a multiple of 10.</summary>
    public double GetUpgradeCostForLevel(int level)
    {
        var half = Math.Ceiling(ItemLinks.At(ItemLinks.Current.UpgradeCost(), level) / 2);
        return MiscUtility.RoundToNearest(half, 10, MiscUtility.RoundingType.Ceiling);
    }

    public int GetTicketUpgradeCostForLevel(int level) => (int)MathF.Ceiling(ticketCostCurveForUpgrades.Evaluate(level));

    public ScriptableCurrency? GetCurrencyForArmorType(ScriptableArmor.ArmorType armor)
    {
        var entry = allArmorTypes.FirstOrDefault(t => t.Type == armor);
        if (entry is not null) return entry.Currency;
        Log.Error(string.Format(NoCurrencyError, armor));
        return null;
    }

    // ---- queries ----

    IEnumerable<ArmorSave> Filtered(bool equippedOnly, bool doCheckEquipped, bool ignoreNew) =>
        allArmorSaves.Where(a => (!equippedOnly || IsArmorEquipped(a))
                                 && (doCheckEquipped || !IsArmorEquipped(a))
                                 && (!ignoreNew || !a.HasClearedNewFlag));

    public int GetHighestRarity(bool equippedOnly, bool doCheckEquipped, bool ignoreNew) =>
        Filtered(equippedOnly, doCheckEquipped, ignoreNew).Select(a => a.EvolutionLevel).DefaultIfEmpty(0).Max();

    public List<ArmorSave> GetAllNewArmor() => allArmorSaves.Where(a => !a.HasClearedNewFlag).ToList();

    /// <summary>Groups of three or more equal pieces (same definition and rarity) below the top rarity.</summary>
    public int TotalMergesAvailable() =>
        allArmorSaves.Where(a => a.EvolutionLevel < RarityScale.Top)
            .GroupBy(a => (a.ArmorID, a.EvolutionLevel))
            .Count(g => g.Count() >= 3);

    public bool DoesHaveMorePowerfulNewArmorUnequipped()
    {
        foreach (var piece in GetAllNewArmor())
        {
            if (FindArmor(piece.ArmorID) is not { } armor) continue;
            var id = LoadoutEquipped.GetInstanceIDForType(armor.ThisArmorType);
            if (id == -1 || !TryGetArmorFromInstanceID(id, out var equipped)) return true;
            if (equipped.EvolutionLevel < piece.EvolutionLevel) return true;
        }
        return false;
    }

    public bool DoesHaveEmptySlotThatCanBeFilled() =>
        allArmorSaves.Any(a => FindArmor(a.ArmorID) is { } armor && LoadoutEquipped.GetInstanceIDForType(armor.ThisArmorType) == -1);
}
