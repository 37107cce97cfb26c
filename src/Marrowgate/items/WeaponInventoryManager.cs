/*
 * Holds the player's weapons, loadouts and loose charms in memory and mirrors them to Prefs. Awake
 * registers the single instance, takes the catalogue lists and loads the stored state; Start gives
 * the default weapon once, and Update publishes queued upgrades. Methods that change the owned
 * lists end in Save, and events from owned weapons and from the loadout in use lead back to Save
 * as well, so handlers must be attached and detached along with the lists. Loadouts store only
 * instance IDs: a weapon's power is found by looking the ID up among the owned weapons, then its
 * definition in the catalogue.
 */
using Marrowgate.Engine.Core;
using Marrowgate.Engine.Json;
using Marrowgate.Engine.Localization;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Prefs;
using Marrowgate.GeneralGameplay;
using Marrowgate.Meta;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// The long-lived owner of everything the player owns in weapons: the catalogues of weapons, charms and loot, the
/// owned weapons, the loadout of four, the temporary bonus weapon and the unequipped charms. Loads its state when
/// created and writes it back after every change.
/// </summary>
public sealed partial class WeaponInventoryManager : Component
{
    /// <summary>
    /// These strings name stored values; changing one makes existing saves unreachable under the
    /// new name.
    /// </summary>
    public const string WeaponLoadKey = "WeaponLoad";
    public const string LoadoutsKey = "Loadouts";
    public const string CharmsKey = "Charms";
    public const string InstanceIDKey = "InstanceID";
    public const string LoadoutOnKey = "LoadoutOn";
    public const string BonusWeaponKey = "BonusWeapon";
    public const string HasSpawnedDefaultWeaponKey = "HasSpawnedDefaultWeapon";
    public const string DidUpdateLegacyLevelsKey = "DidUpdateLegacyLevelsv2";
    public const string AutoEquipBestKey = "AutoEquipBest";
    public const string AllWeaponsCollectedKey = "AllWeaponsCollectedForAnalytics";
    public const string FirstUnequipKey = "FirstUnequip";
    public const string NumberInteractionsKey = "NumberInteractions";
    public const string LastInteractionKey = "LastPlayerInteractionWithInventory";
    public const string NotFoundError = "Tried to get a weapon with ID {0} but was not found!";
    /// <summary>
    /// Separates the stored records; Save also joins charm IDs with it, so an ID containing a bar
    /// would come back as two pieces.
    /// </summary>
    const char Bar = '|';
    /// <summary>
    /// Number of stored loadouts, not of slots within one; that is WeaponLoadout.SlotCount.
    /// </summary>
    const int LoadoutCount = 4;

    /// <summary>Flag keys of the first weapon of each rarity Uncommon .. Eternal, with their checkpoints.</summary>
    static readonly (string Key, string Checkpoint)[] FirstOfRarity =
    [
        ("NiceWeaponCollected", "FirstNiceWeaponCollected"),
        ("RareWeaponCollected", "FirstRareWeaponCollected"),
        ("EpicWeaponCollected", "FirstEpicWeaponCollected"),
        ("LegendWeaponCollected", "FirstLegendWeaponCollected"),
        ("AstralWeaponCollected", "FirstAstralWeaponCollected"),
        ("DivineWeaponCollected", "FirstDivineWeaponCollected"),
        ("EternalWeaponCollected", "FirstEternalWeaponCollected"),
    ];

    /// <summary>
    /// Lets the counter live in HostState instead of a static field; the property below is the way
    /// to it.
    /// </summary>
    sealed class Slots
    {
        public int InstanceIDOn;
    }

    // The running game's next instance ID, under the name the code below reads it by.
    static int instanceIDOn { get => HostState<Slots>.Current.InstanceIDOn; set => HostState<Slots>.Current.InstanceIDOn = value; }

    public event Action<WeaponSave>? OnWeaponAdded;
    /// <summary>
    /// Raised for merge inputs too, since they leave through RemoveWeaponFromList just as sold
    /// weapons do.
    /// </summary>
    public event Action<WeaponSave>? OnWeaponSold;
    /// <summary>
    /// Carries null when the bonus weapon is cleared.
    /// </summary>
    public event Action<WeaponSave?>? OnBonusWeaponChanged;
    public event Action? OnCharmInventoryChanged;

    /// <summary>
    /// After Load this is the same object as one entry of allLoadouts, which is why saving that
    /// array also stores changes made here.
    /// </summary>
    public WeaponLoadout LoadoutEquipped { get; private set; } = new();
    public WeaponSave? BonusWeaponEquipped { get; private set; }
    /// <summary>
    /// Works for one weapon: AddWeaponAndSave resets it whether or not the weapon found a slot.
    /// </summary>
    public bool ForceEquipNextWeaponAdded { get; set; }
    /// <summary>
    /// Survives ClearBonusWeapon, but is not restored by LoadBonusWeapon.
    /// </summary>
    public ScriptableWeapon? LastBonusWeapon { get; set; }

    public List<ScriptableWeapon> allScriptableWeapons = new();
    public List<ScriptableCharm> allScriptableCharms = new();
    public List<ScriptableLoot> allScriptableLoot = new();
    public ScriptableWeapon? defaultWeapon;
    public List<PowerWeaponException> allPowerWeapons = new();

    /// <summary>
    /// The entries are null until Load fills them.
    /// </summary>
    WeaponLoadout[] allLoadouts = new WeaponLoadout[LoadoutCount];
    /// <summary>
    /// Each weapon in this list has OnWeaponUpgraded attached; code that adds or removes one must
    /// keep that pairing.
    /// </summary>
    readonly List<WeaponSave> allWeapons = new();
    /// <summary>
    /// May hold the same definition several times, one entry per charm owned; removing a charm
    /// takes out one entry.
    /// </summary>
    readonly List<ScriptableCharm> allCharmsInInventory = new();
    /// <summary>
    /// Frame in which the queued weapons are published; queuing another weapon moves it to the
    /// frame after that call, for the whole queue.
    /// </summary>
    int nextPublishFrame = -1;
    readonly List<WeaponSave> allPendingPublishedSaves = new();

    public static WeaponInventoryManager? Instance => SingleInstance.Live<WeaponInventoryManager>();

    public IReadOnlyList<WeaponSave> AllWeapons => allWeapons;
    public IReadOnlyList<ScriptableCharm> AllCharmsInInventory => allCharmsInInventory;
    public IReadOnlyList<ScriptableWeapon> AllScriptableWeapons => allScriptableWeapons;
    public IReadOnlyList<ScriptableCharm> AllScriptableCharms => allScriptableCharms;
    public IReadOnlyList<ScriptableLoot> AllScriptableLoot => allScriptableLoot;
    public IReadOnlyList<PowerWeaponException> AllPowerWeapons => allPowerWeapons;

    /// <summary>The next weapon instance ID.</summary>
    public static int InstanceIDOn => instanceIDOn;

    protected override void Awake()
    {
        // A second instance stops here, before it can replace the drop source or load state of its
        // own.
        if (!SingleInstance.TryRegister(this)) return;
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
        var catalog = ItemCatalog.Current;
        allScriptableWeapons = catalog.Weapons;
        allScriptableCharms = catalog.Charms;
        allScriptableLoot = catalog.Loot;
        defaultWeapon = catalog.Settings.DefaultWeapon;
        allPowerWeapons = catalog.PowerWeapons;
        // The delegate reads ItemCatalog.Current at each call, so it does not hold on to the
        // catalogue seen in Awake.
        DropCatalogue.Source = () => new DropCatalogue(
            ItemCatalog.Current.Weapons.Select(w => (w.ID, w.Rarity)).ToList(), ItemCatalog.Current.Armor.Select(a => (a.ID, a.ThisArmorType)).ToList());
        // Has to follow the catalogue assignments: Load resolves charms against them, and with an
        // empty charm list it would drop the stored charms, which the next Save would make
        // permanent.
        Load();
        FillTextMaps();
    }

    protected override void Start()
    {
        if (!SingleInstance.IsRegistered(this)) return;
        if (Prefs.GetInt(HasSpawnedDefaultWeaponKey, 0) == 0)
        {
            // The flag is stored apart from the weapon, so a player who later sells the default
            // weapon is not given another at the next start.
            Prefs.SetInt(HasSpawnedDefaultWeaponKey, 1);
            if (defaultWeapon is not null) AddWeaponAndSave(defaultWeapon, 1, 0, true, 0, 0, ItemFlowReason.Progression);
            else Log.Error("No default weapon is set in the item definitions; none is given.");
        }
        // Comes after the gift, so a default weapon added in this start is already in the owned
        // list.
        RunLegacyConversion();
    }

    protected override void Update()
    {
        // An instance that failed to register in Awake still gets this call and must do nothing.
        if (!SingleInstance.IsRegistered(this)) return;
        PublishPendingUpgrades();
    }

    protected override void OnDestroy() => SingleInstance.Unregister(this);

    // ---- lookups ----

    /// <summary>The weapon definition of an identifier, without a log when it is missing.</summary>
    public ScriptableWeapon? FindWeapon(string? id) => allScriptableWeapons.FirstOrDefault(w => w.ID == id);

    public bool TryGetWeaponFromID(string id, out ScriptableWeapon weapon)
    {
        // On a miss the out value is null despite its type, so callers must test the result first.
        // FindWeapon is the choice where a miss should not be logged.
        weapon = FindWeapon(id)!;
        if (weapon is not null) return true;
        Log.Error("Tried to get a weapon with ID " + id + " but was not found!");
        return false;
    }

    public ScriptableWeapon? GetWeaponFromID(string id) => TryGetWeaponFromID(id, out var weapon) ? weapon : null;

    public bool TryGetWeaponFromInstanceID(int instanceID, out WeaponSave weapon)
    {
        // Scans the owned weapons only, so the bonus weapon is not found here. A miss logs an
        // error and leaves null in the out value.
        weapon = allWeapons.FirstOrDefault(w => w.InstanceID == instanceID)!;
        if (weapon is not null) return true;
        Log.Error(string.Format(NotFoundError, instanceID));
        return false;
    }

    public bool TryGetCharmFromID(string charmID, out ScriptableCharm charm)
    {
        // Silent on a miss, unlike the weapon lookups; Load does its own reporting.
        charm = allScriptableCharms.FirstOrDefault(c => c.ID == charmID)!;
        return charm is not null;
    }

    // ---- load and save ----

    public void Load()
    {
        // Detach before clearing, or weapons dropped by a repeated Load could still trigger Save.
        foreach (var weapon in allWeapons) weapon.OnUpgraded -= OnWeaponUpgraded;
        allWeapons.Clear();
        foreach (var piece in Prefs.GetString(WeaponLoadKey, "").Split(Bar))
        {
            // With nothing stored, Split still yields one empty piece; a piece that gives no
            // record is skipped.
            if (RecordJson.TryDeserialize<WeaponSave>(piece) is not { } save) continue;
            // Stored text can leave these strings null, while later code reads them as non-null,
            // such as the charm ID's length during a merge.
            save.WeaponID ??= "";
            save.CharmID ??= "";
            save.CheckStoredFields();
            allWeapons.Add(save);
            save.OnUpgraded += OnWeaponUpgraded;
            // A weapon whose definition left the catalogue stays owned and saved, so a later catalogue brings it back.
            if (FindWeapon(save.WeaponID) is null) Log.Error("Tried to get a weapon with ID " + save.WeaponID + " but was not found!");
        }

        allCharmsInInventory.Clear();
        // Only charms known to the catalogue enter the list, so an unknown one is reported and is
        // absent from the next Save. The empty piece of an empty inventory is passed over without
        // a report.
        foreach (var piece in Prefs.GetString(CharmsKey, "").Split(Bar))
            if (TryGetCharmFromID(piece, out var charm)) allCharmsInInventory.Add(charm);
            else if (piece.Length > 0) StoredValues.Report(CharmsKey, piece, "no charm");

        // Starts from empty loadouts, so a missing or unreadable record leaves a usable empty
        // loadout at its index.
        allLoadouts = Enumerable.Range(0, LoadoutCount).Select(_ => new WeaponLoadout()).ToArray();
        var loadouts = Prefs.GetString(LoadoutsKey, "").Split(Bar);
        // Records beyond the fourth are ignored, and fewer than four leave the remaining loadouts
        // empty.
        for (var j = 0; j < Math.Min(loadouts.Length, LoadoutCount); j++)
            if (RecordJson.TryDeserialize<WeaponLoadout>(loadouts[j]) is { } loadout) allLoadouts[j] = loadout.Normalized();

        instanceIDOn = StoredValues.ReadCount(InstanceIDKey);
        // Detach from the previous loadout before the property is replaced; on the first Load
        // nothing is attached and this has no effect.
        LoadoutEquipped.OnLoadoutChanged -= OnLoadoutChanged;
        // The clamp keeps a bad stored index usable: 7 selects loadout 3 and -1 selects loadout 0.
        LoadoutEquipped = allLoadouts[Math.Clamp(Prefs.GetInt(LoadoutOnKey, 0), 0, LoadoutCount - 1)];
        LoadoutEquipped.OnLoadoutChanged += OnLoadoutChanged;
        LoadBonusWeapon();
    }

    public void Save()
    {
        Prefs.SetString(WeaponLoadKey, RecordJson.SerializeList(allWeapons));
        Prefs.SetString(LoadoutsKey, RecordJson.SerializeList(allLoadouts));
        Prefs.SetString(CharmsKey, string.Join(Bar, allCharmsInInventory.Select(c => c.ID)));
        // Stored together with the weapons, so that after a restart new weapons do not reuse an ID
        // already given out. The bonus weapon and the loadout index are not written here.
        Prefs.SetInt(InstanceIDKey, instanceIDOn);
        Prefs.Save();
    }

    /// <summary>
    /// Evolve, Merge and the queued upgrades rely on this handler to be stored; a level gained
    /// through Upgrade therefore reaches it a frame later.
    /// </summary>
    void OnWeaponUpgraded(WeaponSave save) => Save();

    /// <summary>Charms sit only on weapons of the loadout in use: every other weapon gives its charm back.</summary>
    void OnLoadoutChanged(WeaponLoadout loadout)
    {
        // Loops over a copy because returning a charm raises OnCharmInventoryChanged, and a
        // listener that altered the owned list would break the enumeration.
        foreach (var weapon in allWeapons.ToList())
            if (!LoadoutEquipped.Contains(weapon.InstanceID)) RemoveCharmFromWeapon(weapon);
        // Needed even when no charm moved, since the loadout itself has changed.
        Save();
    }

    // ---- adding, selling, flags ----

    public WeaponSave AddWeaponAndSave(ScriptableWeapon weapon, int weaponLevel, int upgradeLevel, bool doEquip, int evolution, int mergeLevel,
        ItemFlowReason itemFlowReason)
    {
        // Names of the definitions collected so far. They outlast a sale, so finding the same
        // weapon again sends no second unlock checkpoint.
        var collected = Prefs.GetString(AllWeaponsCollectedKey, "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        if (!collected.Contains(weapon.AssetName))
        {
            GameAnalyticsEventManager.OnCheckpoint("Unlocked_" + weapon.AssetName);
            collected.Add(weapon.AssetName);
            Prefs.SetString(AllWeaponsCollectedKey, string.Join(',', collected));
        }

        if (ItemLinks.Current.IsLevelRunning()) ItemLinks.Current.AddDropRestriction(weapon.ID);

        var rarity = (int)weapon.GetActualRarity(mergeLevel);
        // Rarity 0 has no first-time checkpoint, hence the shift by one: 1 reads entry 0 and 7
        // reads entry 6, the last. The merge level counts towards the rarity, so a merge can also
        // trigger one.
        if (rarity >= 1) Once(FirstOfRarity[rarity - 1].Key, FirstOfRarity[rarity - 1].Checkpoint);

        GameAnalyticsEventManager.ItemObtained(weapon.AssetName, 0, itemFlowReason);

        var save = new WeaponSave(weapon.ID, weaponLevel, upgradeLevel, instanceIDOn, 0) { EvolutionLevel = evolution, MergeLevel = mergeLevel };
        // Must precede the equip step, which ranks and looks up weapons through this list.
        allWeapons.Add(save);
        save.OnUpgraded += OnWeaponUpgraded;
        // Advanced before equipping, because a loadout change can call Save and the stored counter
        // must already lie past the ID just used: a weapon given 12 leaves 13.
        instanceIDOn++;

        if (ForceEquipNextWeaponAdded || doEquip)
        {
            // When the loadout refuses the weapon, doEquip alone leaves it in the inventory; only
            // the force flag goes on to displace another.
            if (LoadoutEquipped.TryAddWeapon(save.InstanceID, -1))
            {
                ClearNewFlag(save);
                ItemLinks.Current.SpawnWeaponOnBelt(save);
            }
            else if (ForceEquipNextWeaponAdded)
            {
                ForceIntoFullLoadout(save);
            }
        }

        Save();
        // Reset before the event, so a listener that adds a further weapon does not inherit the
        // forced equip.
        ForceEquipNextWeaponAdded = false;
        // Raised last, when the weapon is listed, any equipping is done and the state is saved.
        OnWeaponAdded?.Invoke(save);
        return save;
    }

    /// <summary>
    /// Swaps the new weapon in for the weakest equipped one, then reorders over all owned weapons,
    /// so the final loadout is the most powerful four in descending order.
    /// </summary>
    void ForceIntoFullLoadout(WeaponSave save)
    {
        var ids = LoadoutEquipped.WeaponInstanceIDs;
        var weakest = -1;
        var lowest = double.MaxValue;
        for (var slot = 0; slot < WeaponLoadout.SlotCount; slot++)
        {
            // Slots whose weapon is not owned or has no definition have no power to compare and
            // are never chosen; if that holds for all slots, the swap is skipped.
            if (!TryEquippedPower(ids[slot], out var power)) continue;
            // The strict comparison keeps the earlier slot on a tie: powers 40, 25, 25 and 60 pick
            // slot 1.
            if (power < lowest)
            {
                lowest = power;
                weakest = slot;
            }
        }
        if (weakest >= 0)
        {
            // Edits a copy so that the loadout changes only through ReplaceLoadout.
            var replaced = (int[])ids.Clone();
            replaced[weakest] = save.InstanceID;
            LoadoutEquipped.ReplaceLoadout(replaced);
        }
        TryReorderWeaponsToBest(true);
        ItemLinks.Current.ResetBeltLoadout();
    }

    bool TryEquippedPower(int instanceID, out double power)
    {
        power = 0;
        // Searches directly because TryGetWeaponFromInstanceID would log an error for a stale or
        // empty slot. It does not check that the weapon is equipped; callers pass IDs taken from
        // the loadout.
        var weapon = allWeapons.FirstOrDefault(w => w.InstanceID == instanceID);
        if (weapon is null || FindWeapon(weapon.WeaponID) is null) return false;
        power = weapon.GetWPForThisSave();
        return true;
    }

    /// <summary>Sells an owned weapon off the belt; false, changing nothing, for one worn on the belt or not owned.</summary>
    public bool TrySellWeapon(WeaponSave save)
    {
        if (!allWeapons.Contains(save) || IsWeaponEquipped(save)) return false;
        RemoveWeaponFromList(save);
        return true;
    }

    /// <summary>Takes a weapon out of the owned list (a sale or a merge input): stop listening, save, announce.</summary>
    public void RemoveWeaponFromList(WeaponSave save)
    {
        // A weapon that is not owned causes no save and no event. The loadout is not touched here,
        // so an equipped weapon must be taken off it first, as TryMergeWeapon does.
        if (!allWeapons.Remove(save)) return;
        save.OnUpgraded -= OnWeaponUpgraded;
        Save();
        OnWeaponSold?.Invoke(save);
    }

    public void ClearNewFlag(WeaponSave save)
    {
        // Skips the write to Prefs when nothing would change.
        if (save.HasClearedNewFlag) return;
        save.ClearNewFlag();
        Save();
    }

    public void ClearAllNewFlags()
    {
        // Clears the flags on the weapons directly, so the whole list costs one Save instead of
        // one per weapon.
        foreach (var weapon in allWeapons) weapon.ClearNewFlag();
        Save();
    }

    // ---- bonus weapon ----

    public void SetBonusWeapon(ScriptableWeapon weapon)
    {
        // The level is ten above the furthest progress and at least 1, so progress 7 gives 17. The
        // weapon stays out of the owned list; Save does not cover it, and it is stored under its
        // own key below.
        var save = new WeaponSave(weapon.ID, Math.Max(ItemLinks.Current.MaxLevelProgress() + 10, 1), 0, instanceIDOn, 0);
        BonusWeaponEquipped = save;
        OnBonusWeaponChanged?.Invoke(save);
        // Set after the event, so listeners still see the previous bonus weapon here.
        LastBonusWeapon = weapon;
        Prefs.SetString(BonusWeaponKey, RecordJson.Serialize(save));
        Prefs.Save();
    }

    public void LoadBonusWeapon()
    {
        // Without a readable record the current bonus weapon stays as it is and no event is
        // raised.
        if (RecordJson.TryDeserialize<WeaponSave>(Prefs.GetString(BonusWeaponKey, "")) is not { } save) return;
        save.WeaponID ??= "";
        save.CharmID ??= "";
        BonusWeaponEquipped = save;
        OnBonusWeaponChanged?.Invoke(save);
    }

    public void ClearBonusWeapon()
    {
        BonusWeaponEquipped = null;
        OnBonusWeaponChanged?.Invoke(null);
        Prefs.DeleteKey(BonusWeaponKey);
        Prefs.Save();
    }

    // ---- best weapons ----

    /// <summary>Puts the four most powerful weapons into the loadout when forced or when auto-equip is on.</summary>
    public bool TryReorderWeaponsToBest(bool force)
    {
        if (force || Prefs.GetInt(AutoEquipBestKey, 0) == 1)
        {
            // Weapons whose definition is missing cannot be spawned, so they are left out of the best four.
            var best = allWeapons.Where(w => FindWeapon(w.WeaponID) is not null)
                .OrderByDescending(w => w.GetWPForThisSave())
                .Take(WeaponLoadout.SlotCount)
                .Select(w => w.InstanceID)
                .ToList();
            while (best.Count < WeaponLoadout.SlotCount) best.Add(-1);
            // Empty places were padded with -1, so two weapons of power 30 and 50 compare as the
            // stronger, the weaker, -1, -1. Order matters: the same four in another order are
            // still replaced, while an exact match returns false and leaves the loadout alone.
            if (best.SequenceEqual(LoadoutEquipped.WeaponInstanceIDs)) return false;
            LoadoutEquipped.ReplaceLoadout(best);
            return true;
        }
        // Turns auto-equip on for players who seldom touch the inventory: at most 14 interactions
        // and more than 8 levels since the last. Progress 20 with a last interaction at 11
        // qualifies, at 12 it does not. The reordering itself waits for the next call.
        if (Prefs.GetInt(NumberInteractionsKey, 0) <= 14 && ItemLinks.Current.MaxLevelProgress() - Prefs.GetInt(LastInteractionKey, 0) > 8)
            Prefs.SetInt(AutoEquipBestKey, 1);
        return false;
    }

    public void SetAutoEquipBestStatus(bool status)
    {
        Prefs.SetInt(AutoEquipBestKey, status ? 1 : 0);
        // No force is needed, as the setting was just written as 1. Switching off leaves the
        // loadout as it stands, and TryReorderWeaponsToBest can switch it on again when its
        // conditions hold.
        if (status) TryReorderWeaponsToBest(false);
    }

    // ---- queries ----

    public bool IsWeaponEquipped(WeaponSave save) => LoadoutEquipped.Contains(save.InstanceID);

    public List<WeaponSave> GetAllWeaponsInInventory() => allWeapons.Where(w => !IsWeaponEquipped(w)).ToList();

    public bool DoesHaveWeaponUnequippedInInventory() => allWeapons.Any(w => !IsWeaponEquipped(w));

    public List<WeaponSave> GetAllNewWeapons() => allWeapons.Where(w => !w.HasClearedNewFlag).ToList();

    public double GetTotalWPForLoadoutEquipped()
    {
        var total = 0d;
        // Empty slots and weapons without a definition add nothing to the total.
        foreach (var id in LoadoutEquipped.WeaponInstanceIDs)
            if (id != -1 && TryEquippedPower(id, out var power)) total += power;
        return total;
    }

    /// <summary>
    /// The conditions combine: equippedOnly keeps equipped weapons, doCheckEquipped false drops
    /// them, so using both gives an empty result. With ignoreNew set, only weapons whose new flag
    /// has not been cleared pass. Dropping missing definitions lets GetHighestRarity dereference
    /// FindWeapon.
    /// </summary>
    IEnumerable<WeaponSave> Filtered(bool equippedOnly, bool doCheckEquipped, bool ignoreNew) =>
        allWeapons.Where(w => FindWeapon(w.WeaponID) is not null
                              && (!equippedOnly || IsWeaponEquipped(w))
                              && (doCheckEquipped || !IsWeaponEquipped(w))
                              && (!ignoreNew || !w.HasClearedNewFlag));

    /// <summary>
    /// Reads the rarity of the definition, which leaves the merge level out; the result is 0 when
    /// nothing passes the filter.
    /// </summary>
    public int GetHighestRarity(bool equippedOnly, bool doCheckEquipped, bool ignoreNew) =>
        Filtered(equippedOnly, doCheckEquipped, ignoreNew).Select(w => (int)FindWeapon(w.WeaponID)!.Rarity).DefaultIfEmpty(0).Max();

    public int GetHighestLevel(bool equippedOnly, bool doCheckEquipped, bool ignoreNew) =>
        Math.Max(1, Filtered(equippedOnly, doCheckEquipped, ignoreNew).Select(w => w.ActualLevel).DefaultIfEmpty(1).Max());

    /// <summary>The mean actual rarity of the best weapons; missing entries count as the best plus the offset; 0 with no weapons.</summary>
    public int GetHighestRaritiesOfMultipleBestGuns(int totalGunsToUse, MiscUtility.RoundingType roundingType, int offsetToUseIfNoGunsFound)
    {
        if (allWeapons.Count == 0 || totalGunsToUse <= 0) return 0;
        var rarities = allWeapons.Select(w => w.GetRarityForThisSave()).OrderByDescending(r => r).ToList();
        var sum = 0;
        // With three guns asked for, rarities 5 and 3 owned and an offset of -1, the sum is 5 + 3
        // + 4 = 12 and the mean 4.
        for (var i = 0; i < totalGunsToUse; i++) sum += i < rarities.Count ? rarities[i] : rarities[0] + offsetToUseIfNoGunsFound;
        var mean = (float)sum / totalGunsToUse;
        // The default case rounds halves to the even number, so 2.5 becomes 2 and 3.5 becomes 4.
        var rounded = roundingType switch
        {
            MiscUtility.RoundingType.Floor => MathF.Floor(mean),
            MiscUtility.RoundingType.Ceiling => MathF.Ceiling(mean),
            _ => MathF.Round(mean, MidpointRounding.ToEven),
        };
        // The offset can push the mean below 0 or past the top rarity, so the result is brought
        // back into the scale.
        return Math.Clamp((int)rounded, 0, RarityScale.Top);
    }

    public bool DoesHaveMorePowerfulNewWeaponUnequipped()
    {
        var fresh = GetAllNewWeapons().Where(w => FindWeapon(w.WeaponID) is not null).ToList();
        // This check and the one on equipped weapons also protect the last line, where Max and Min
        // throw on an empty list.
        if (fresh.Count == 0) return false;
        var equipped = new List<double>();
        foreach (var id in LoadoutEquipped.WeaponInstanceIDs)
            if (id != -1 && TryEquippedPower(id, out var power)) equipped.Add(power);
        if (equipped.Count == 0) return false;
        // Compares the best new weapon with the weakest equipped one: new powers 40 and 55 against
        // equipped 50 and 70 give true, because 55 exceeds 50. Equal power gives false.
        return fresh.Max(w => w.GetWPForThisSave()) > equipped.Min();
    }

    /// <summary>
    /// Rarity 0 and values outside 1 to 7 fall through to the basic text.
    /// </summary>
    public string GetActualDisplayString(int rarity) => ItemTexts.Resolve(rarity switch
    {
        1 => RarityText("fine"),
        2 => RarityText("rare"),
        3 => RarityText("epic"),
        4 => RarityText("legend"),
        5 => RarityText("astral"),
        6 => RarityText("divine"),
        7 => RarityText("eternal"),
        _ => RarityText("basic"),
    });

    static LocalizedString RarityText(string name) => ItemTexts.Of("rarity." + name);

    /// <summary>Sends a checkpoint the first time, guarded by its key.</summary>
    internal static void Once(string key, string checkpoint)
    {
        // Any nonzero value counts as already sent. Callers that need no separate checkpoint name
        // pass the same string twice.
        if (Prefs.GetInt(key, 0) != 0) return;
        GameAnalyticsEventManager.OnCheckpoint(checkpoint);
        Prefs.SetInt(key, 1);
    }
}
