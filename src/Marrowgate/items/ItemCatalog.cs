/*
 * Turns JSON texts into typed item lists, checking each entry and linking the references between
 * kinds. Folder reads and in-memory texts both end in ReadTexts, which runs Read once per kind in
 * dependency order and then ReadSettings, so a lookup sees only items that were already accepted.
 * Current caches one catalogue, taking it from a read begun by ReadAhead or reading the folder on
 * the spot. Problems never stop a load by themselves: they pass through Report into Problems and
 * on to ContentErrors, which gets the held list when the read runs on a worker.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Marrowgate.Engine.Logging;
using Marrowgate.Engine.Loop;
using Marrowgate.Engine.Tweens;
using Marrowgate.GeneralGameplay;
using Marrowgate.Meta;
using Marrowgate.Utility;

namespace Marrowgate.Managers;

/// <summary>
/// Every authored item definition, read from the data files of one folder: one file per kind
/// (weapons.json, charms.json, armor.json, loot.json, currencies.json, skins.json, dashes.json, powerups.json,
/// quests.json, gifts.json), each a JSON array of entries. An entry that does not read, repeats an identifier or
/// names an unknown one is reported with its file and entry and left out; every other entry is kept.
/// </summary>
public sealed class ItemCatalog
{
    public const string WeaponsFile = "weapons.json";
    public const string CharmsFile = "charms.json";
    public const string ArmorFile = "armor.json";
    public const string LootFile = "loot.json";
    public const string CurrenciesFile = "currencies.json";
    public const string SkinsFile = "skins.json";
    public const string DashesFile = "dashes.json";
    public const string PowerupsFile = "powerups.json";
    public const string QuestsFile = "quests.json";
    public const string GiftsFile = "gifts.json";
    public const string InventoryFile = "inventory.json";

    /// <summary>
    /// Built once and shared by reads on the worker and on the game's thread, which is why
    /// CreateOptions locks it before handing it out.
    /// </summary>
    static readonly JsonSerializerOptions ReadOptions = CreateOptions();

    sealed class Loaded
    {
        /// <summary>
        /// Null until Current is first read or set; once filled, ReadAhead starts nothing.
        /// </summary>
        public ItemCatalog? Catalog;
        public readonly ContentReadAhead<ItemCatalog> Reading = new();
    }

    /// <summary>Where problem lines go while the catalogue is read: null logs them at once.</summary>
    List<string>? held;

    public List<ScriptableWeapon> Weapons { get; } = new();
    public List<ScriptableCharm> Charms { get; } = new();
    public List<ScriptableArmor> Armor { get; } = new();
    public List<ScriptableLoot> Loot { get; } = new();
    public List<ScriptableCurrency> Currencies { get; } = new();
    public List<ScriptableSkin> Skins { get; } = new();
    public List<ScriptableDash> Dashes { get; } = new();
    public List<ScriptableTimedPowerup> Powerups { get; } = new();
    public List<ScriptableQuest> Quests { get; } = new();
    public List<ScriptableGift> Gifts { get; } = new();
    /// <summary>
    /// Filled by ReadSettings from inventory.json, unlike the other lists, which each have a file
    /// of their own.
    /// </summary>
    public List<WeaponInventoryManager.PowerWeaponException> PowerWeapons { get; } = new();

    /// <summary>The inventories' authored settings: default items, armour ticket currencies, the ticket cost curve.</summary>
    public InventorySettings Settings { get; private set; } = new();

    /// <summary>The problems found while reading, one line per skipped entry or unreadable file.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>The folder of the shipped definitions, beside the game's binaries.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "items");

    /// <summary>The game's catalogue, read from <see cref="DefaultFolder"/> on first use; tests may set their own.</summary>
    public static ItemCatalog Current
    {
        get
        {
            var loaded = HostState<Loaded>.Current;
            // Tries the cached catalogue, then the result of the read-ahead, then a read on the
            // calling thread. The assignment keeps whichever came first, so the files are not read
            // again on the next access.
            return loaded.Catalog ??= loaded.Reading.Take() ?? LoadFolder(DefaultFolder);
        }
        set => HostState<Loaded>.Current.Catalog = value;
    }

    /// <summary>
    /// Starts reading the shipped catalogue (or that of <paramref name="folder"/>) on a worker thread while the game
    /// starts up, so it is ready when first asked for; its problems are logged then, on the game's thread, as a
    /// catalogue read there would log them.
    /// </summary>
    public static void ReadAhead(string? folder = null)
    {
        var loaded = HostState<Loaded>.Current;
        folder ??= DefaultFolder;
        // The held list collects the worker's problem lines instead of logging them from that
        // thread.
        if (loaded.Catalog is null) loaded.Reading.Start(held => ReadFolder(folder, held));
    }

    /// <summary>
    /// Matches the identifier exactly, case included, and gives null when there is none. While a
    /// catalogue is being read it finds only currencies accepted so far, so callers must run after
    /// that kind.
    /// </summary>
    public ScriptableCurrency? FindCurrency(string id) => Currencies.FirstOrDefault(c => c.ID == id);

    /// <summary>Reads every definition file of a folder; missing files are empty kinds.</summary>
    public static ItemCatalog LoadFolder(string folder) => ReadFolder(folder, null);

    /// <summary>
    /// Gathers the texts that exist and leaves all parsing to ReadTexts. A null held list logs
    /// problems at once; a list keeps them for later.
    /// </summary>
    static ItemCatalog ReadFolder(string folder, List<string>? held)
    {
        var texts = new List<(string File, string Json)>();
        // The order here has no effect, since ReadTexts looks the texts up by name. A new kind
        // needs its file named here and a Read call there.
        foreach (var name in new[] { LootFile, CurrenciesFile, CharmsFile, WeaponsFile, ArmorFile, SkinsFile, DashesFile, PowerupsFile, QuestsFile, GiftsFile, InventoryFile })
        {
            var path = Path.Combine(folder, name);
            if (!File.Exists(path)) continue;
            try { texts.Add((name, File.ReadAllText(path))); }
            catch (IOException e) { texts.Add((name, "")); ContentErrors.Report(held, $"Item definitions {path} could not be read: {e.Message}"); }
        }
        return ReadTexts(texts, held);
    }

    /// <summary>Reads definition texts given as (file name, JSON text); the file name decides the kind.</summary>
    public static ItemCatalog FromTexts(IEnumerable<(string File, string Json)> files) => ReadTexts(files, null);

    /// <summary>
    /// Groups the texts by file name, so several texts may share a name and are read in the order
    /// given. A text under a name that no call below asks for is ignored.
    /// </summary>
    static ItemCatalog ReadTexts(IEnumerable<(string File, string Json)> files, List<string>? held)
    {
        var catalog = new ItemCatalog { held = held };
        var byFile = files.GroupBy(f => f.File).ToDictionary(g => g.Key, g => g.Select(f => f.Json).ToList());
        // A kind without a text yields an empty sequence, so its list stays empty and no problem
        // is reported.
        IEnumerable<(string, string)> Of(string name) => byFile.TryGetValue(name, out var list) ? list.Select(j => (name, j)) : [];

        // Kinds that others refer to are read first so references can be checked.
        catalog.Read(Of(LootFile), catalog.Loot, l => l.ID, l => Rarity(l.Rarity));
        // Needs Loot filled, because ResolveCurrency looks up the override there. Rejections
        // therefore cascade: if a loot entry is left out, a currency naming it is left out too,
        // and then a dash priced in that currency.
        catalog.Read(Of(CurrenciesFile), catalog.Currencies, c => c.ID, catalog.ResolveCurrency);
        catalog.Read(Of(CharmsFile), catalog.Charms, c => c.ID, c => Rarity(c.Rarity));
        catalog.Read(Of(WeaponsFile), catalog.Weapons, w => w.ID, ValidateWeapon);
        catalog.Read(Of(ArmorFile), catalog.Armor, a => a.ID, ValidateArmor);
        catalog.Read(Of(SkinsFile), catalog.Skins, s => s.ID, null);
        catalog.Read(Of(DashesFile), catalog.Dashes, d => d.ID, catalog.ResolveDash);
        catalog.Read(Of(PowerupsFile), catalog.Powerups, p => p.ID, null);
        catalog.Read(Of(QuestsFile), catalog.Quests, q => q.ID, catalog.ResolveQuest);
        catalog.Read(Of(GiftsFile), catalog.Gifts, g => g.ID, g => Rarity(g.Rarity));
        // Comes last because the settings name weapons, armour and currencies that must already be
        // loaded.
        foreach (var (file, json) in Of(InventoryFile)) catalog.ReadSettings(file, json);
        // Drops the list once reading ends, so the finished catalogue no longer writes into its
        // caller's collection.
        catalog.held = null;
        return catalog;
    }

    /// <summary>
    /// Reads one kind in two passes: the text into raw elements, then each element into T. A
    /// malformed text thus costs that whole text, while a bad entry costs only itself. The resolve
    /// function may fill in references on the item; it returns null to accept it or the problem
    /// text to reject it, and a null function accepts everything.
    /// </summary>
    void Read<T>(IEnumerable<(string File, string Json)> files, List<T> into, Func<T, string> id, Func<T, string?>? resolve) where T : class
    {
        foreach (var (file, json) in files)
        {
            JsonElement[] entries;
            try { entries = JsonSerializer.Deserialize<JsonElement[]>(json, ReadOptions) ?? []; }
            catch (JsonException e)
            {
                Report(file, "the file", $"is not a list of entries ({e.Message})");
                continue;
            }
            for (var i = 0; i < entries.Length; i++)
            {
                // Taken from the raw element, so an entry that fails to become a T can still be
                // named in the report.
                var entryName = EntryName(entries[i], i);
                T? item;
                try { item = entries[i].Deserialize<T>(ReadOptions); }
                catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or FormatException)
                {
                    Report(file, entryName, $"does not read ({e.Message})");
                    continue;
                }
                if (item is null) { Report(file, entryName, "is empty"); continue; }
                var itemId = id(item);
                if (string.IsNullOrEmpty(itemId)) { Report(file, entryName, "has no ID"); continue; }
                // The first accepted entry keeps the ID, also across several texts of the same
                // kind. A rejected entry is not in the list and so does not reserve its ID for
                // later ones.
                if (into.Any(existing => id(existing) == itemId)) { Report(file, entryName, $"repeats the ID {itemId}"); continue; }
                // Runs before the item is added, so a resolver that scans its own kind, as
                // ResolveCurrency does, cannot meet the item itself.
                if (resolve?.Invoke(item) is { } problem) { Report(file, entryName, problem); continue; }
                into.Add(item);
            }
        }
    }

    /// <summary>
    /// Records the line in Problems whether or not logging is held back. For example, a loot entry
    /// at index 2 with ID gem and rarity 9 gives "Item definitions loot.json, entry 2 (gem): has
    /// the unknown rarity 9; it is left out."
    /// </summary>
    void Report(string file, string entry, string problem)
    {
        var line = $"Item definitions {file}, {entry}: {problem}; it is left out.";
        Problems.Add(line);
        ContentErrors.Report(held, line);
    }

    /// <summary>
    /// Builds the label from the zero-based position plus the ID, or the SaveString when there is
    /// no textual ID.
    /// </summary>
    static string EntryName(JsonElement entry, int index)
    {
        // TryGetProperty throws on anything but an object, so entries such as a bare number get
        // only their index.
        if (entry.ValueKind == JsonValueKind.Object)
            foreach (var key in new[] { "ID", "SaveString" })
                if (entry.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String)
                    return $"entry {index} ({v.GetString()})";
        return $"entry {index}";
    }

    string? ResolveCurrency(ScriptableCurrency currency)
    {
        if (string.IsNullOrEmpty(currency.SaveString)) return "has no SaveString";
        // The SaveString is the preferences key of the amount, so two currencies sharing one would
        // overwrite each other's balance.
        if (Currencies.Any(c => c.SaveString == currency.SaveString)) return $"repeats the SaveString {currency.SaveString}";
        // The override is optional: without an identifier the currency is accepted and
        // LootOverride stays null.
        if (currency.LootOverrideID.Length == 0) return null;
        currency.LootOverride = Loot.FirstOrDefault(l => l.ID == currency.LootOverrideID);
        return currency.LootOverride is null ? $"names the unknown loot item {currency.LootOverrideID}" : null;
    }

    /// <summary>The controller kinds a weapon template can carry.</summary>
    public static readonly IReadOnlyList<string> WeaponKinds = ["Gun", "HeldBomb", "Melee", "SpinningBlade"];

    /// <summary>
    /// The enum converter accepts integers, so a number outside the scale deserializes without
    /// error and has to be caught here: 7 passes, 8 is reported.
    /// </summary>
    static string? Rarity(ItemRarity rarity) => Enum.IsDefined(rarity) ? null : $"has the unknown rarity {(int)rarity}";

    /// <summary>
    /// Returns the first problem found, checking rarity, then position, then template kind; the
    /// kind must match a WeaponKinds entry exactly, case included.
    /// </summary>
    static string? ValidateWeapon(ScriptableWeapon weapon)
    {
        if (Rarity(weapon.Rarity) is { } problem) return problem;
        if (!Enum.IsDefined(weapon.Position)) return $"has the unknown position {(int)weapon.Position}";
        return WeaponKinds.Contains(weapon.Template.Kind) ? null : $"has the unknown template kind {weapon.Template.Kind}";
    }

    /// <summary>
    /// One bad stat line rejects the whole armour piece, not just that line.
    /// </summary>
    static string? ValidateArmor(ScriptableArmor armor)
    {
        if (!Enum.IsDefined(armor.ThisArmorType)) return $"has the unknown armour type {(int)armor.ThisArmorType}";
        foreach (var line in armor.AllStats)
        {
            if (!Enum.IsDefined(line.ThisStat)) return $"has a line of the unknown stat {(int)line.ThisStat}";
            // The starting rarity is reported ahead of the ending one when both are unknown.
            if ((Rarity(line.StartingRarity) ?? Rarity(line.EndingRarity)) is { } problem) return problem;
        }
        return null;
    }

    /// <summary>
    /// The currency is required here, unlike a currency's loot override, so an unmatched identifier
    /// rejects the dash.
    /// </summary>
    string? ResolveDash(ScriptableDash dash)
    {
        dash.Currency = FindCurrency(dash.CurrencyID);
        return dash.Currency is null ? $"names the unknown currency {dash.CurrencyID}" : null;
    }

    string? ResolveQuest(ScriptableQuest quest)
    {
        quest.LootCollection = Loot.FirstOrDefault(l => l.ID == quest.LootCollectionID);
        return quest.LootCollection is null ? $"names the unknown loot item {quest.LootCollectionID}" : null;
    }

    /// <summary>
    /// Resolves the settings against the lists already read. Unlike an item file, this one is
    /// deserialized whole, so one unreadable member loses all of it and Settings keeps its previous
    /// value. An unknown name costs only its own setting or row.
    /// </summary>
    void ReadSettings(string file, string json)
    {
        InventorySettings.Authored? authored;
        try { authored = JsonSerializer.Deserialize<InventorySettings.Authored>(json, ReadOptions); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Report(file, "the file", $"does not read ({e.Message})");
            return;
        }
        // A JSON null is accepted silently and leaves the settings as they were.
        if (authored is null) return;
        // X is the upgrade level and Y the ticket cost, so the pair (3, 10) becomes a key of 10
        // tickets at level 3.
        var settings = new InventorySettings { TicketCostCurve = new AnimationCurve(authored.TicketCostCurve.Select(k => new Keyframe(k.X, k.Y)).ToArray()) };
        // A blank name means no default and is not reported; only a name that matches nothing is.
        if (authored.DefaultWeapon.Length > 0)
        {
            settings.DefaultWeapon = Weapons.FirstOrDefault(w => w.ID == authored.DefaultWeapon);
            if (settings.DefaultWeapon is null) Report(file, "DefaultWeapon", $"names the unknown weapon {authored.DefaultWeapon}");
        }
        if (authored.DefaultArmor.Length > 0)
        {
            settings.DefaultArmor = Armor.FirstOrDefault(a => a.ID == authored.DefaultArmor);
            if (settings.DefaultArmor is null) Report(file, "DefaultArmor", $"names the unknown armour piece {authored.DefaultArmor}");
        }
        for (var i = 0; i < authored.ArmorTypeCurrencies.Count; i++)
        {
            var entry = authored.ArmorTypeCurrencies[i];
            if (FindCurrency(entry.Currency) is { } currency) settings.ArmorTypeCurrencies.Add(new ArmorInventoryManager.ArmorTypeCurrency { Type = entry.Type, Currency = currency });
            else Report(file, $"ArmorTypeCurrencies entry {i}", $"names the unknown currency {entry.Currency}");
        }
        for (var i = 0; i < authored.PowerWeapons.Count; i++)
        {
            var entry = authored.PowerWeapons[i];
            if (Weapons.FirstOrDefault(w => w.ID == entry.Weapon) is not { } weapon)
            {
                Report(file, $"PowerWeapons entry {i}", $"names the unknown weapon {entry.Weapon}");
                continue;
            }
            // Added to the catalogue directly, so rows from several inventory texts accumulate,
            // whereas Settings is replaced by the last text read.
            PowerWeapons.Add(new WeaponInventoryManager.PowerWeaponException
            {
                Weapon = weapon, AllowBossLevel = entry.AllowBossLevel, MinimumLevel = entry.MinimumLevel, IAPRestriction = entry.IAPRestriction,
            });
        }
        Settings = settings;
    }

    /// <summary>
    /// Disallowing unmapped members turns a misspelled property name into a reported problem
    /// instead of a silently kept default. Types come from ItemJsonContext, so a new kind must be
    /// listed there or its entries fail with NotSupportedException and are left out.
    /// </summary>
    static JsonSerializerOptions CreateOptions()
    {
        var options = new JsonSerializerOptions
        {
            AllowOutOfOrderMetadataProperties = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            Converters = { new JsonStringEnumConverter(allowIntegerValues: true) },
            TypeInfoResolver = ItemJsonContext.Default,
        };
        // Locks the options against later changes; a resolver is already set, so the flag adds
        // none.
        options.MakeReadOnly(populateMissingResolver: true);
        return options;
    }
}
